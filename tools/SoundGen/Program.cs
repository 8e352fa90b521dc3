namespace Drenchfall.Tools.SoundGen;

/// <summary>
/// Synthesises the game's effect clips into content/Sounds as 16-bit mono WAV files, so every
/// sound that ships is made here from a few lines of maths and may be redistributed freely.
/// Usage: dotnet run --project tools/SoundGen [-- OUTPUT_FOLDER]   (default: content/Sounds)
/// The output is deterministic: running the tool twice gives byte-identical files.
/// </summary>
public static class Program
{
    public const int Rate = 44100;

    public static int Main(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content", "Sounds");
        Directory.CreateDirectory(outDir);
        foreach (var (name, samples) in Clips.All())
        {
            string path = Path.Combine(outDir, name + ".wav");
            Wav.Write(path, samples, Rate);
            Console.WriteLine($"{name}.wav: {samples.Length / (double)Rate:0.000} s");
        }
        return 0;
    }

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Drenchfall.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Drenchfall.sln"))) return d.FullName;
        throw new InvalidOperationException("Cannot find the repository root (Drenchfall.sln); pass the output folder as the first argument");
    }
}

/// <summary>The clips. Each is a short envelope over tones and filtered noise.</summary>
public static class Clips
{
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("tap_board", TapBoard());
        yield return ("click_point", ClickPoint());
        yield return ("cut_hand", CutHand());
        yield return ("ouch_voice", Ouch());
        yield return ("win_audio", Win());
        yield return ("bubble_audio", Bubble());
        yield return ("spray_loop", SprayLoop());
        yield return ("gauge_fill", GaugeFill());
        yield return ("door_open", DoorOpen());
        yield return ("end_line", EndLine());
        yield return ("coin_burst", CoinBurst());
    }

    /// <summary>
    /// A soft hiss of running water for as long as the finger is down: low-passed noise with a slow
    /// gurgle, one second long, its two ends cross-faded so it loops without a click.
    /// </summary>
    public static float[] SprayLoop()
    {
        const double len = 1.0, fade = 0.1;
        int n = (int)(len * Program.Rate), f = (int)(fade * Program.Rate);
        var raw = new double[n + f];
        var noise = new Noise(31);
        double lp = 0, lp2 = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            double t = i / (double)Program.Rate;
            lp += 0.25 * (noise.Next() - lp);
            lp2 += 0.04 * (lp - lp2);
            double gurgle = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 6 * t) * Math.Sin(2 * Math.PI * 1.5 * t);
            raw[i] = (lp - 0.6 * lp2) * gurgle;
        }
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double v = raw[i];
            if (i < f) { double a = i / (double)f; v = a * raw[i] + (1 - a) * raw[n + i]; }
            s[i] = (float)(0.9 * v);
        }
        return s;
    }

    /// <summary>Water pouring into a gauge: three quick glugs rising in pitch.</summary>
    public static float[] GaugeFill()
    {
        var s = Buffer(0.36);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            int glug = Math.Min(2, (int)(t / 0.12));
            double tg = t - glug * 0.12;
            double f = 260 + glug * 90 + 500 * (1 - Math.Exp(-tg * 35));
            phase += 2 * Math.PI * f / Program.Rate;
            double env = Math.Min(1, tg / 0.006) * Math.Exp(-tg * 30);
            s[i] = (float)(0.6 * Math.Sin(phase) * env);
        }
        return s;
    }

    /// <summary>A door giving way: a low clunk, then a short airy slide.</summary>
    public static float[] DoorOpen()
    {
        var s = Buffer(0.55);
        var noise = new Noise(47);
        double phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double f = 90 + 60 * Math.Exp(-t * 25);
            phase += 2 * Math.PI * f / Program.Rate;
            double clunk = Math.Sin(phase) * Math.Exp(-t * 18);
            lp += (0.03 + 0.2 * Math.Min(1, t / 0.4)) * (noise.Next() - lp);
            double slide = lp * Math.Sin(Math.PI * Math.Clamp((t - 0.05) / 0.5, 0, 1)) * 0.9;
            s[i] = (float)(0.7 * clunk + slide);
        }
        return s;
    }

    /// <summary>Crossing the end line: a bright rising sparkle of four quick notes.</summary>
    public static float[] EndLine()
    {
        var s = Buffer(0.7);
        double[] notes = { 1046.5, 1318.5, 1568.0, 2093.0 };
        for (int n = 0; n < notes.Length; n++) AddTone(s, notes[n], n * 0.06, 0.5, 0.18);
        return s;
    }

    /// <summary>Coins springing out: eight small metallic pings at scattered pitches.</summary>
    public static float[] CoinBurst()
    {
        var s = Buffer(0.6);
        var noise = new Noise(59);
        for (int k = 0; k < 8; k++)
        {
            double start = k * 0.045 + 0.01 * (noise.Next() + 1);
            double f = 2400 + 900 * (noise.Next() + 1) / 2;
            int i0 = (int)(start * Program.Rate);
            for (int i = 0; i0 + i < s.Length; i++)
            {
                double t = i / (double)Program.Rate;
                double env = Math.Min(1, t / 0.002) * Math.Exp(-t * 22);
                s[i0 + i] += (float)(0.16 * env * (Math.Sin(2 * Math.PI * f * t) + 0.5 * Math.Sin(2 * Math.PI * f * 2.76 * t)));
            }
        }
        return s;
    }

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Program.Rate)];

    /// <summary>A hollow wooden knock: a low sine that drops in pitch, plus a noise tick.</summary>
    public static float[] TapBoard()
    {
        var s = Buffer(0.18);
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double f = 180 + 220 * Math.Exp(-t * 40);
            phase += 2 * Math.PI * f / Program.Rate;
            double body = Math.Sin(phase) * Math.Exp(-t * 28);
            double tick = noise.Next() * Math.Exp(-t * 400) * 0.5;
            s[i] = (float)(0.8 * body + tick);
        }
        return s;
    }

    /// <summary>A bright short click: two high partials with a very fast decay.</summary>
    public static float[] ClickPoint()
    {
        var s = Buffer(0.08);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double env = Math.Exp(-t * 90);
            s[i] = (float)(env * (0.6 * Math.Sin(2 * Math.PI * 1800 * t) + 0.3 * Math.Sin(2 * Math.PI * 2700 * t)));
        }
        return s;
    }

    /// <summary>A swish: band-passed noise sweeping upwards.</summary>
    public static float[] CutHand()
    {
        var s = Buffer(0.3);
        var noise = new Noise(23);
        double lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double k = 0.05 + 0.5 * (t / 0.3);
            double n = noise.Next();
            lp += k * (n - lp);
            lp2 += 0.02 * (lp - lp2);
            double env = Math.Sin(Math.PI * Math.Min(1, t / 0.3));
            s[i] = (float)((lp - lp2) * env * 1.6);
        }
        return s;
    }

    /// <summary>A cartoon "ouch": a vowel-like buzz falling in pitch, shaped by two formants.</summary>
    public static float[] Ouch()
    {
        var s = Buffer(0.45);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double f0 = 420 - 260 * (t / 0.45) + 15 * Math.Sin(2 * Math.PI * 7 * t);
            phase += 2 * Math.PI * f0 / Program.Rate;
            double v = 0;
            for (int h = 1; h <= 12; h++)
            {
                double fh = h * f0;
                double formant = Math.Exp(-Math.Pow((fh - 700) / 250, 2)) + 0.6 * Math.Exp(-Math.Pow((fh - 1100) / 300, 2));
                v += Math.Sin(h * phase) * (0.15 + formant) / h;
            }
            double env = Math.Min(1, t / 0.02) * Math.Exp(-t * 4);
            s[i] = (float)(0.55 * v * env);
        }
        return s;
    }

    /// <summary>A rising major arpeggio with a held final chord.</summary>
    public static float[] Win()
    {
        var s = Buffer(1.5);
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        for (int n = 0; n < notes.Length; n++)
        {
            double start = n * 0.12;
            double len = n == notes.Length - 1 ? 1.1 : 0.5;
            AddTone(s, notes[n], start, len, 0.28);
        }
        AddTone(s, 659.25, 0.36, 1.0, 0.12);
        AddTone(s, 783.99, 0.36, 1.0, 0.12);
        return s;
    }

    /// <summary>A water "plop": a sine that sweeps up fast with a tiny noise burst.</summary>
    public static float[] Bubble()
    {
        var s = Buffer(0.16);
        var noise = new Noise(5);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double f = 300 + 1400 * (1 - Math.Exp(-t * 30));
            phase += 2 * Math.PI * f / Program.Rate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t * 26);
            s[i] = (float)(0.75 * Math.Sin(phase) * env + 0.1 * noise.Next() * Math.Exp(-t * 300));
        }
        return s;
    }

    private static void AddTone(float[] s, double freq, double start, double len, double amp)
    {
        int i0 = (int)(start * Program.Rate);
        int n = (int)(len * Program.Rate);
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            double t = i / (double)Program.Rate;
            double env = Math.Min(1, t / 0.01) * Math.Exp(-t * 3.2);
            double v = Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(4 * Math.PI * freq * t) + 0.1 * Math.Sin(6 * Math.PI * freq * t);
            s[i0 + i] += (float)(amp * env * v / 1.4);
        }
    }

    /// <summary>A small deterministic white-noise source in -1..1.</summary>
    private sealed class Noise
    {
        private uint state;
        public Noise(uint seed) => state = seed * 2654435761u + 1;
        public double Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (double)uint.MaxValue * 2 - 1;
        }
    }
}

/// <summary>Writes RIFF/WAVE PCM, 16 bits, one channel.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var x in samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32000));
    }
}
