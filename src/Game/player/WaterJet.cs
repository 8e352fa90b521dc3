using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Draws the stream as a continuous glossy jet: a body strip in the stream's colours through the
/// particles' path (their positions averaged by age, youngest first, from the nozzle while it sprays)
/// and a thin white shine along it, beside the middle on the side the light comes from. The particles stay the water that hits things; the jet only shows
/// their path. Water that left in separate spurts (the finger lifted and pressed again) is drawn as
/// separate pieces; when the finger lifts, the jet parts from the nozzle and falls with its water, and
/// each piece ends at its farthest water (where it lands).
/// </summary>
public sealed class WaterJet : Behaviour
{
    public ParticleSystem? stream;
    public LineRenderer? body;
    public LineRenderer? shine;
    /// <summary>Points along the jet at most (age slices of the particles).</summary>
    public int slices = 28;
    /// <summary>Seconds of particle age per slice (at least one frame's worth).</summary>
    public float sliceSeconds = 0.035f;
    /// <summary>Separate pieces drawn at most; the body and shine lines are copied for the others when the jet starts.</summary>
    public int maxPieces = 4;
    /// <summary>The jet's width as a multiple of the particles' start size, at the nozzle and where its oldest water is.</summary>
    public float widthAtNozzle = 2.1f;
    public float widthAtEnd = 3.4f;
    /// <summary>The shine's width as a share of the body's, and how far it sits from the middle (in nozzle widths).</summary>
    public float shineWidth = 0.5f;
    public float shineOffset = 0.2f;

    private Vector3[] sums = Array.Empty<Vector3>();
    private int[] counts = Array.Empty<int>();
    private Vector3[] fronts = Array.Empty<Vector3>();
    private float[] frontAges = Array.Empty<float>();
    private Vector3[] points = Array.Empty<Vector3>();
    private Vector3[] shinePoints = Array.Empty<Vector3>();
    private LineRenderer?[] bodies = Array.Empty<LineRenderer?>();
    private LineRenderer?[] shines = Array.Empty<LineRenderer?>();
    private int pieceFrom, pieceTo; // the age slices the piece being drawn spans

    /// <summary>Points of the jet drawn this frame, all pieces together (0 when there is none).</summary>
    public int PointCount { get; private set; }
    /// <summary>Pieces drawn this frame.</summary>
    public int PieceCount { get; private set; }

    protected override void Start()
    {
        int n = Math.Max(2, slices);
        sums = new Vector3[n];
        counts = new int[n];
        fronts = new Vector3[n];
        frontAges = new float[n];
        points = new Vector3[n + 2];
        shinePoints = new Vector3[n + 2];
        int pieces = Math.Max(1, maxPieces);
        bodies = new LineRenderer?[pieces];
        shines = new LineRenderer?[pieces];
        for (int i = 0; i < pieces; i++)
        {
            bodies[i] = i == 0 ? body : Copy(body);
            shines[i] = i == 0 ? shine : Copy(shine);
            // Each line's point buffer takes the longest piece now, so a growing jet never resizes it.
            Reserve(bodies[i], n + 2);
            Reserve(shines[i], n + 2);
        }
    }

    private static LineRenderer? Copy(LineRenderer? line)
    {
        if (line == null) return null;
        var copy = SceneObject.Instantiate(line.SceneObject, line.Transform.Parent);
        return copy.GetComponent<LineRenderer>();
    }

    private static void Reserve(LineRenderer? line, int n)
    {
        if (line == null) return;
        line.PositionCount = n;
        line.PositionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (stream == null || sums.Length == 0) return;
        Slice();
        var cam = Camera.main;
        var view = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        var light = cam != null ? cam.Transform.Up - cam.Transform.Right : Vector3.UnitY - Vector3.UnitX;
        float offset = stream.startSize * widthAtNozzle * shineOffset;
        int piece = 0, total = 0, b = 0;
        bool first = true;
        while (piece < bodies.Length)
        {
            int n = NextPiece(ref b, first);
            first = false;
            if (n == 0) break;
            total += n;
            Show(bodies[piece], points, n, 1f, 0.95f, 0.85f, tint: true);
            // The shine runs beside the middle, across the jet as the camera sees it, on the side towards the light.
            var shift = Across(points[n - 1] - points[0], view, light) * offset;
            for (int i = 0; i < n; i++) shinePoints[i] = points[i] + shift;
            Show(shines[piece], shinePoints, n, shineWidth, 1f, 0.7f, tint: false);
            piece++;
        }
        PointCount = total;
        PieceCount = piece;
        for (int i = piece; i < bodies.Length; i++)
        {
            if (bodies[i] != null) bodies[i]!.PositionCount = 0;
            if (shines[i] != null) shines[i]!.PositionCount = 0;
        }
    }

    /// <summary>The unit direction across <paramref name="along"/> as seen along <paramref name="view"/>, turned towards <paramref name="light"/>.</summary>
    internal static Vector3 Across(Vector3 along, Vector3 view, Vector3 light)
    {
        var across = Vector3.Cross(along, view);
        if (across.LengthSquared() < 1e-10f) return Vector3.Zero;
        across = Vector3.Normalize(across);
        return Vector3.Dot(across, light) < 0f ? -across : across;
    }

    /// <summary>Sorts the live particles into age slices: their summed positions, counts and farthest (oldest) one.</summary>
    private void Slice()
    {
        var live = stream!.LiveParticles;
        int n = sums.Length;
        Array.Clear(sums);
        Array.Clear(counts);
        Array.Clear(frontAges);
        float slice = MathF.Max(sliceSeconds, Time.deltaTime * 1.05f);
        for (int i = 0; i < live.Length; i++)
        {
            int b = (int)(live[i].Age / slice);
            if ((uint)b >= (uint)n) continue;
            sums[b] += live[i].Position;
            counts[b]++;
            if (live[i].Age >= frontAges[b]) { frontAges[b] = live[i].Age; fronts[b] = live[i].Position; }
        }
    }

    /// <summary>
    /// Fills <see cref="points"/> with the next run of filled slices from slice <paramref name="b"/>
    /// on (the first run starts at the nozzle while it sprays); returns its point count, 0 when no
    /// run with at least two points is left.
    /// </summary>
    private int NextPiece(ref int b, bool first)
    {
        int n = sums.Length;
        while (true)
        {
            while (b < n && counts[b] == 0) b++;
            if (b >= n) return 0;
            int count = 0;
            pieceFrom = b;
            if (first && b == 0 && stream!.IsEmitting) points[count++] = stream.Transform.Position;
            int last = b;
            for (; b < n && counts[b] > 0; b++)
            {
                points[count++] = sums[b] / counts[b];
                last = b;
            }
            // The piece reaches its farthest water, not only the middle of its last slice.
            if (Vector3.DistanceSquared(fronts[last], points[count - 1]) > 1e-4f) points[count++] = fronts[last];
            pieceTo = last + 1;
            count = Smooth(count);
            if (count >= 2) return count;
            first = false;
        }
    }

    /// <summary>
    /// Drops points that crowd the previous one (a strip turns across itself between close, jittery
    /// points) and eases the rest, so the jet bends smoothly. Keeps the first and the last point.
    /// </summary>
    private int Smooth(int count)
    {
        if (count < 3) return count;
        float minGap = stream!.startSize * widthAtNozzle;
        int kept = 1;
        for (int i = 1; i < count; i++)
        {
            bool last = i == count - 1;
            if (!last && Vector3.DistanceSquared(points[i], points[kept - 1]) < minGap * minGap) continue;
            if (last && kept > 1 && Vector3.DistanceSquared(points[i], points[kept - 1]) < minGap * minGap) kept--;
            points[kept++] = points[i];
        }
        var prev = points[0];
        for (int i = 1; i < kept - 1; i++)
        {
            var here = points[i];
            points[i] = (prev + 2f * here + points[i + 1]) * 0.25f;
            prev = here;
        }
        return kept;
    }

    private void Show(LineRenderer? line, Vector3[] path, int n, float widthScale, float alphaNear, float alphaFar, bool tint)
    {
        if (line == null) return;
        line.PositionCount = n;
        for (int i = 0; i < n; i++) line.positions[i] = path[i];
        // A piece is as wide as the water's age along it: a short spurt well out from the nozzle stays a
        // slim piece of the jet instead of flaring from nozzle width to end width over its own length.
        float size = stream!.startSize, slices = sums.Length;
        line.startWidth = size * widthScale * (widthAtNozzle + (widthAtEnd - widthAtNozzle) * pieceFrom / slices);
        line.endWidth = size * widthScale * (widthAtNozzle + (widthAtEnd - widthAtNozzle) * Math.Min(1f, pieceTo / slices));
        Color near = Color.White, far = Color.White;
        if (tint && stream.colorOverLifetime != null)
        {
            near = stream.colorOverLifetime.Evaluate(0f);
            far = stream.colorOverLifetime.Evaluate(0.6f);
        }
        line.startColor = near.WithAlpha(alphaNear);
        line.endColor = far.WithAlpha(alphaFar);
    }
}
