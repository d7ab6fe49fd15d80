namespace Nestling.ContentGen.Raster;

/// <summary>Smooth value noise on an integer lattice, seeded; for grain, speckles and soft textures.</summary>
public sealed class Noise(ulong seed)
{
    private float Lattice(int x, int y)
    {
        ulong h = seed ^ ((ulong)(uint)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)y * 0xC2B2AE3D27D4EB4FUL);
        h ^= h >> 33; h *= 0xFF51AFD7ED558CCDUL; h ^= h >> 33; h *= 0xC4CEB9FE1A85EC53UL; h ^= h >> 33;
        return (h >> 40) / (float)(1UL << 24);
    }

    /// <summary>Noise in [0, 1) with features about one unit apart.</summary>
    public float Value(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0), c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Like <see cref="Value"/> but repeating every <paramref name="period"/> units in x and y, for tiles.</summary>
    public float ValueTiled(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Lattice(Wrap(x0), Wrap(y0)), b = Lattice(Wrap(x0 + 1), Wrap(y0));
        float c = Lattice(Wrap(x0), Wrap(y0 + 1)), d = Lattice(Wrap(x0 + 1), Wrap(y0 + 1));
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Sum of octaves, normalised to [0, 1).</summary>
    public float Fbm(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f; y *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>White noise per integer cell in [0, 1).</summary>
    public float Cell(int x, int y) => Lattice(x, y);

    /// <summary>
    /// Round dots scattered one per lattice cell (cell size 1): coverage 0..1 of the nearest dot at (x, y)
    /// and that dot's own random value, for speckles that stay round at any scale.
    /// </summary>
    public (float Coverage, float Tag) Speckle(float x, float y, float minRadius, float maxRadius, float pixel)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 0, tag = 0;
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            int gx = cx + i, gy = cy + j;
            float px = gx + Lattice(gx * 7 + 1, gy * 13 + 5);
            float py = gy + Lattice(gx * 11 + 3, gy * 5 + 9);
            float r = minRadius + (maxRadius - minRadius) * Lattice(gx * 3 + 17, gy * 19 + 2);
            float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py)) - r;
            float cov = Math.Clamp(0.5f - d / pixel, 0, 1);
            if (cov > best) { best = cov; tag = Lattice(gx * 23 + 7, gy * 29 + 11); }
        }
        return (best, tag);
    }
}
