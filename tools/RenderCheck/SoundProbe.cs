/*
 * Polls the sound device each frame and keeps, per source, the unscaled times it was first and
 * last heard, which Report puts on one line after the run. Sources must be set before Start, which
 * sizes the arrays that Update indexes by it.
 */
using System.Globalization;
using System.Text;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;

namespace Drenchfall.RenderCheck;

/// <summary>Watches sources on the sound device every frame: when each first sounded, when it last did, and whether it still sounds.</summary>
internal sealed class SoundProbe : Behaviour
{
    public AudioSource[] Sources = Array.Empty<AudioSource>();
    private double[] first = Array.Empty<double>(), last = Array.Empty<double>();
    private bool[] now = Array.Empty<bool>();
    private bool silent;

    protected override void Start()
    {
        first = new double[Sources.Length];
        last = new double[Sources.Length];
        now = new bool[Sources.Length];
        // -1 means not heard yet, as 0 can be a real time; a source that never sounds is reported
        // as -1.000.
        Array.Fill(first, -1);
        Array.Fill(last, -1);
    }

    protected override void Update()
    {
        double t = World.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < Sources.Length; i++)
        {
            var sounding = DesktopRunner.IsSounding(Sources[i]);
            // Null counts as no device; silent is never cleared, so one null makes Report drop all
            // times.
            if (sounding == null) { silent = true; return; }
            now[i] = sounding.Value;
            if (!now[i]) continue;
            // Set once, while last moves on: heard from 0.4 to 0.6 s gives first 0.400, last
            // 0.600.
            if (first[i] < 0) first[i] = t;
            last[i] = t;
        }
    }

    public string Report()
    {
        if (silent) return "sound: no device";
        var sb = new StringBuilder("sound: device ready");
        for (int i = 0; i < Sources.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $"; {Sources[i].Name} first {first[i]:0.000} last {last[i]:0.000} now {(now[i] ? "on" : "off")}");
        return sb.ToString();
    }
}
