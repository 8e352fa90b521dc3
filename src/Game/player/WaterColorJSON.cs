namespace Drenchfall.Game;

/// <summary>One colour set of the water: stream start and middle, splash start and end (RRGGBB).</summary>
public sealed class WaterColorJSON
{
    public string waterColorL = "FFFFFF";
    public string waterColorR = "FFFFFF";
    public string waterImpactColorL = "FFFFFF";
    public string waterImpactColorR = "FFFFFF";
}

/// <summary>The water colour resource "water_color_json": entry n − 1 belongs to skin number n.</summary>
public sealed class WaterColorDateJSON
{
    public WaterColorJSON[] data = Array.Empty<WaterColorJSON>();
}
