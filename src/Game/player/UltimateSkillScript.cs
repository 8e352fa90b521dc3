using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The vehicle's beam: a start effect at the emitter, an end effect where the beam stops (just in
/// front of what it strikes, or 20 units out) and a line between them whose texture scrolls. Each
/// frame of beaming a sphere of radius 3 sweeps along it on the "Default" layer and knocks up to 4
/// loose bodies away from the beam's end, freeing their constraints.
/// </summary>
public sealed class UltimateSkillScript : Behaviour
{
    public const float SweepRadius = 3f;
    public const float ReachWithoutHit = 20f;
    public const int MaxPushed = 4;

    public SceneObject? beamLineRendererTemplate;
    public SceneObject? beamStartTemplate;
    public SceneObject? beamEndTemplate;
    [NonSerializedField] public SceneObject? beamStart;
    [NonSerializedField] public SceneObject? beamEnd;
    [NonSerializedField] public SceneObject? beam;
    [NonSerializedField] public LineRenderer? line;
    public float beamEndOffset = 1f;
    public float textureScrollSpeed = 8f;
    public float textureLengthScale = 3f;

    private readonly RaycastHit[] hits = new RaycastHit[MaxPushed];
    private int defaultMask;
    private bool maskKnown;

    /// <summary>The hit buffer of the sweep, reused every frame.</summary>
    internal RaycastHit[] HitBuffer => hits;

    private int DefaultMask
    {
        get
        {
            if (!maskKnown) { defaultMask = LayerMask.GetMask("Default"); maskKnown = true; }
            return defaultMask;
        }
    }

    public void StartBeam()
    {
        beamStart = Make(beamStartTemplate, nameof(beamStartTemplate));
        beamEnd = Make(beamEndTemplate, nameof(beamEndTemplate));
        beam = Make(beamLineRendererTemplate, nameof(beamLineRendererTemplate));
        line = beam.GetComponent<LineRenderer>()
            ?? throw new ContentException(beamLineRendererTemplate!.Name, nameof(beamLineRendererTemplate), "the beam line template carries no LineRenderer");
    }

    private SceneObject Make(SceneObject? template, string field)
    {
        if (template == null) throw new ContentException(SceneObject.Name, field, "the beam has no template for this part");
        return SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    public void StopBeam()
    {
        if (beamStart != null) Destroy(beamStart);
        if (beamEnd != null) Destroy(beamEnd);
        if (beam != null) Destroy(beam);
    }

    /// <summary>Aims and draws the beam for this frame from <paramref name="startTrans"/> along <paramref name="direction"/>.</summary>
    public void KeepBeaming(Transform startTrans, Vector3 direction)
    {
        var from = startTrans.Position;
        // The aim probe looks as far as the beam reaches without a hit, on the layer the sweep pushes.
        if (Physics.Raycast(from, direction, out var hit, ReachWithoutHit * MathF.Max(1f, direction.Length()), DefaultMask, QueryTriggerInteraction.Ignore))
            ShootBeamInDir(from, hit.Point - Transform.Position);
        else
            ShootBeamInDir(from, direction);
    }

    public void ShootBeamInDir(Vector3 start, Vector3 dir)
    {
        if (line == null || beamStart == null || beamEnd == null) return;
        line.PositionCount = 2;
        line.SetPosition(0, start);
        beamStart.Transform.Position = start;
        var n = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        Vector3 end = Physics.Raycast(start, n, out var hit, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore)
            ? hit.Point - n * beamEndOffset
            : Transform.Position + dir * ReachWithoutHit;
        beamEnd.Transform.Position = end;
        line.SetPosition(1, end);
        if (Vector3.DistanceSquared(start, end) > 1e-10f)
        {
            beamStart.Transform.LookAt(end);
            beamEnd.Transform.LookAt(start);
        }
        var mat = line.sharedMaterial;
        if (mat != null)
        {
            mat.SetTextureScale("_MainTex", new Vector2(Vector3.Distance(end, start) / textureLengthScale, 1f));
            var off = mat.mainTextureOffset;
            mat.SetTextureOffset("_MainTex", new Vector2(off.X - Time.deltaTime * textureScrollSpeed, off.Y));
        }
        CheckHitTrigger(start, end, n);
    }

    /// <summary>Knocks loose bodies near the beam away from its end; returns how many were pushed.</summary>
    public int CheckHitTrigger(Vector3 start, Vector3 end, Vector3 dir)
    {
        float length = Vector3.Distance(end, start);
        int n = Physics.SphereCastNonAlloc(start + dir, SweepRadius, dir, hits, length, DefaultMask, QueryTriggerInteraction.Ignore);
        int pushed = 0;
        for (int i = 0; i < n; i++)
        {
            var rb = hits[i].Rigidbody;
            if (rb == null) continue;
            rb.constraints = RigidbodyConstraints.None;
            var away = rb.Transform.Position - end;
            if (away.LengthSquared() > 1e-12f) rb.AddForce(Vector3.Normalize(away) * 2f, ForceMode.VelocityChange);
            pushed++;
        }
        return pushed;
    }
}
