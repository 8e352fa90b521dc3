namespace Drenchfall.Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour at a time 0..1.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/>: an opacity at a time 0..1.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// A colour ramp over 0..1 with colour keys and alpha keys blended separately: between two keys the
/// value is interpolated linearly, before the first key and after the last it holds the end key's value.
/// No colour keys give white, no alpha keys give opaque. Keys are kept sorted by time
/// (<see cref="SetKeys"/> sorts them; content gives them in order).
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>Replaces the keys with sorted copies of the given ones.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        var c = (GradientColorKey[])colorKeys.Clone();
        var a = (GradientAlphaKey[])alphaKeys.Clone();
        Array.Sort(c, static (x, y) => x.time.CompareTo(y.time));
        Array.Sort(a, static (x, y) => x.time.CompareTo(y.time));
        this.colorKeys = c;
        this.alphaKeys = a;
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        Color rgb = Color.White;
        var ck = colorKeys;
        if (ck != null && ck.Length > 0)
        {
            if (t <= ck[0].time) rgb = ck[0].color;
            else if (t >= ck[^1].time) rgb = ck[^1].color;
            else
            {
                int i = 1;
                while (ck[i].time < t) i++;
                var k0 = ck[i - 1];
                var k1 = ck[i];
                float span = k1.time - k0.time;
                rgb = span > 0f ? Color.Lerp(k0.color, k1.color, (t - k0.time) / span) : k1.color;
            }
        }
        float alpha = 1f;
        var ak = alphaKeys;
        if (ak != null && ak.Length > 0)
        {
            if (t <= ak[0].time) alpha = ak[0].alpha;
            else if (t >= ak[^1].time) alpha = ak[^1].alpha;
            else
            {
                int i = 1;
                while (ak[i].time < t) i++;
                var k0 = ak[i - 1];
                var k1 = ak[i];
                float span = k1.time - k0.time;
                alpha = span > 0f ? k0.alpha + (k1.alpha - k0.alpha) * ((t - k0.time) / span) : k1.alpha;
            }
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }
}
