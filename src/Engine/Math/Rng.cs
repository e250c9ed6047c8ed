// Engine random numbers: one seeded generator for the whole run (xoshiro128** seeded by SplitMix64),
// so a run with the same seed and input repeats exactly.
namespace Engine;

/// <summary>The run's random numbers, for components.</summary>
public static class Rng
{
    private static RandomSource R => GameRuntime.Running.Random;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value();
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(R.Range(-1f, 1f), R.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(R.Range(-1f, 1f), R.Range(-1f, 1f), R.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
