/*
 * Produces repeatable random numbers from four words of state that Reseed fills from one seed. All
 * draws go through NextUInt, so the same seed gives the same results only while the calls keep
 * their order and number. Rand forwards to the current world's generator and therefore shares its
 * sequence.
 */
using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>The one seedable source of randomness for engine and game code (xoshiro128** generator).</summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public int Seed { get; private set; }

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        Seed = seed;
        // Going through uint keeps a negative seed from sign-extending: -1 enters as 4294967295.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        // Advances the caller's x as well, so the four calls in Reseed yield different words.
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        // Each step reads words changed by the steps before it, so reordering them changes the
        // sequence.
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // Scales the draw by the span and keeps the high 32 bits: for Range(0, 10), a draw of
        // 2147483648 gives 5.
        return min + (int)((ulong)NextUInt() * (ulong)(max - min) >> 32);
    }

    public Vector3 InsideUnitSphere()
    {
        // Points outside the sphere are redrawn to keep the density even, so a call uses three
        // draws per attempt, and their total varies.
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>Static door onto the current world's random source.</summary>
public static class Rand
{
    private static GameRandom R => GameWorld.Current.Random;
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector3 InsideUnitSphere() => R.InsideUnitSphere();
}
