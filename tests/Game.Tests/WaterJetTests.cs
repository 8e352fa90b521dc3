using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The jet drawn along the stream: pieces per spurt, each as wide as its water is old.</summary>
public class WaterJetTests
{
    [Fact]
    public void Each_spurt_is_its_own_piece_and_the_jet_widens_with_the_age_of_its_water_across_pieces()
    {
        using var w = new WaterWorld();
        var nozzle = w.Make("Stream", new Vector3(0, 2, 0));
        var ps = nozzle.AddComponent<ParticleSystem>();
        ps.Stop();
        ps.emissionRate = 300;
        ps.maxParticles = 800;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 15;
        ps.startSize = 0.2f;
        ps.shapeAngle = 0;
        ps.shapeRadius = 0;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        var lines = w.Make("Lines", parent: nozzle);
        var jet = nozzle.AddComponent<WaterJet>();
        jet.stream = ps;
        jet.body = w.Make("JetBody", parent: lines).AddComponent<LineRenderer>();
        jet.shine = w.Make("JetShine", parent: lines).AddComponent<LineRenderer>();
        w.Step(1);

        // a spurt, a pause, and the finger down again
        ps.Play();
        w.StepSeconds(0.2f);
        ps.Stop();
        w.StepSeconds(0.15f);
        ps.Play();
        w.StepSeconds(0.1f);

        Assert.Equal(2, jet.PieceCount);
        var all = new List<LineRenderer>();
        lines.GetComponentsInChildren(all, includeInactive: false);
        var bodies = new List<LineRenderer>();
        foreach (var line in all)
            if (line.PositionCount > 0 && line.startWidth > ps.startSize * jet.widthAtNozzle * 0.75f) bodies.Add(line);
        Assert.Equal(2, bodies.Count);
        var (young, old) = (bodies[0], bodies[1]);
        Assert.Equal(ps.startSize * jet.widthAtNozzle, young.startWidth, 4); // the piece at the nozzle starts at its width
        Assert.True(young.endWidth > young.startWidth, "the jet does not widen along its water");
        // the older spurt, out beyond the pause, starts wider than the young one ends: no flare back to nozzle width
        Assert.True(old.startWidth > young.endWidth, $"old piece starts at {old.startWidth}, young one ends at {young.endWidth}");
        Assert.True(old.endWidth > old.startWidth && old.endWidth <= ps.startSize * jet.widthAtEnd + 1e-4f);
        Assert.Equal(nozzle.Transform.Position, young.positions[0]);
    }
}
