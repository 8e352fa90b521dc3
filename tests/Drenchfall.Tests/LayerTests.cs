using System.Reflection;

namespace Drenchfall.Tests;

/// <summary>References point one way: the game sees only the engine; the engine sees neither the game nor the window library.</summary>
public class LayerTests
{
    [Theory]
    [InlineData("Drenchfall.Game", "Jitter2")]
    [InlineData("Drenchfall.Game", "Raylib-cs")]
    [InlineData("Drenchfall.Game", "Drenchfall.Engine.Desktop")]
    [InlineData("Drenchfall.Engine", "Raylib-cs")]
    [InlineData("Drenchfall.Engine", "Drenchfall.Game")]
    [InlineData("Drenchfall.Engine", "Drenchfall.Engine.Desktop")]
    [InlineData("Drenchfall.Engine.Desktop", "Jitter2")]
    [InlineData("Drenchfall.Engine.Desktop", "Drenchfall.Game")]
    public void An_assembly_does_not_reference_what_its_layer_must_not_see(string assembly, string forbidden)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies();
        Assert.DoesNotContain(refs, r => r.Name == forbidden);
        Assert.NotEmpty(refs); // the assembly was found and read
    }
}
