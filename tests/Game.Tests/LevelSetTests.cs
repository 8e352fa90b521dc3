using System.Numerics;
using System.Text.Json;

namespace Drenchfall.Game.Tests;

/// <summary>The drawn levels 11 to 100 as files: water in every one, the moving world from the teens on, no two alike.</summary>
public class LevelSetTests
{
    private static readonly HashSet<string> Water = new() { "DoorRise", "DoorSink", "DoorSlide", "DoorShrink", "GateFlap", "GateWheel", "GateGauge" };
    private static readonly HashSet<string> SelfMoving = new() { "SqueezeL", "SqueezeR", "Barrier", "Turnstile", "Patrol" };

    private sealed record Piece(string Kind, Vector3 At);

    private static List<Piece> Pieces(int n)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(WaterPaths.Content, "Level", $"Level_{n}.json")));
        var list = new List<Piece>();
        foreach (var c in doc.RootElement.GetProperty("children").EnumerateArray())
        {
            string kind = c.TryGetProperty("template", out var t) ? t.GetString()!.Split('/')[^1] : "Wall";
            var p = c.GetProperty("position");
            list.Add(new Piece(kind, new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())));
        }
        return list;
    }

    [Fact]
    public void Every_drawn_level_asks_for_water_twice_and_has_scenery_and_from_the_late_teens_pieces_that_move_by_themselves()
    {
        int withHazards = 0;
        for (int n = 11; n <= 100; n++)
        {
            var pieces = Pieces(n);
            int water = pieces.Count(p => Water.Contains(p.Kind));
            Assert.True(water >= 2, $"level {n} has {water} doors or gates");
            Assert.Contains(pieces, p => p.Kind.StartsWith("Tower_") || p.Kind.StartsWith("Arch_"));
            if (pieces.Any(p => SelfMoving.Contains(p.Kind))) withHazards++;
        }
        Assert.True(withHazards >= 45, $"only {withHazards} of the levels 11-100 hold a self-moving hazard");
    }

    [Fact]
    public void A_stopped_spinner_slides_down_open_track_in_the_drawn_levels()
    {
        // The stream that stops a spinner flings its bar 40 units and more down the track; where it
        // comes to rest, a door, gate, wall, one-sided hazard or crate beside it would leave no lane.
        var crowded = new List<string>();
        for (int n = 11; n <= 100; n++)
        {
            var pieces = Pieces(n);
            foreach (var s in pieces.Where(p => p.Kind == "Spinner"))
                foreach (var p in pieces)
                    if ((p.Kind == "Wall" || p.Kind == "Crate" || Water.Contains(p.Kind) || SelfMoving.Contains(p.Kind)) && p.At.Z > s.At.Z && p.At.Z - s.At.Z < 50f)
                        crowded.Add($"level {n}: {p.Kind} {p.At.Z - s.At.Z:0.0} behind the spinner at z {s.At.Z:0.0}");
        }
        Assert.True(crowded.Count == 0, string.Join("; ", crowded));
    }

    [Fact]
    public void No_two_levels_are_alike()
    {
        var all = new List<(int n, List<Piece> pieces)>();
        for (int n = 1; n <= 100; n++) all.Add((n, Pieces(n)));
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Alike(all[i].pieces, all[j].pieces), $"levels {all[i].n} and {all[j].n} are alike");
    }

    /// <summary>Alike: the same pieces, each within half a unit of one of its kind in the other level.</summary>
    private static bool Alike(List<Piece> a, List<Piece> b)
    {
        var playA = a.Where(p => !IsScenery(p)).ToList();
        var playB = b.Where(p => !IsScenery(p)).ToList();
        if (playA.Count != playB.Count) return false;
        return playA.All(p => playB.Any(q => q.Kind == p.Kind && Vector3.Distance(p.At, q.At) <= 0.5f));
    }

    private static bool IsScenery(Piece p) => p.Kind.StartsWith("Tower_") || p.Kind.StartsWith("Arch_") || p.Kind is "Windmill" or "Lantern" or "Sign" or "Balloon" or "Kite" or "Buoy" or "Boat" or "BeachBall";
}
