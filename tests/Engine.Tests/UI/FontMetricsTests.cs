using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

/// <summary>Text measured from the bundled fonts' own tables, as the window draws it.</summary>
public class FontMetricsTests
{
    private static TextMeasurer Measurer() => TextMeasurer.FromContent(ContentRoot.Find())!;

    [Fact]
    public void Widths_grow_with_the_text_and_the_size_and_Chinese_comes_from_its_own_face()
    {
        var m = Measurer();
        Assert.True(m.Width("WWWW", 40f) > m.Width("iiii", 40f));
        Assert.Equal(2f * m.Width("1234567890", 30f), m.Width("1234567890", 60f), 3);
        Assert.Equal(m.Width("12", 30f) + m.Width("34", 30f), m.Width("1234", 30f), 3);
        // Each hanzi of the Chinese face is about one em wide; the Latin face has none.
        Assert.InRange(m.Width("开始", 50f), 80f, 110f);
        Assert.Equal(0f, m.Width("\n", 50f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(300)]
    public void A_file_that_is_not_a_font_is_refused_with_its_name(int length)
    {
        var e = Assert.Throws<InvalidDataException>(() => new FontMetrics(new byte[length], "Broken.ttf"));
        Assert.Contains("Broken.ttf", e.Message);
    }
}
