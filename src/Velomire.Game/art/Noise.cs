/*
 * Builds textures from a stateless integer hash: Rand maps a lattice point to a number, Value
 * blends the numbers at the corners around a sample, and Fbm stacks Value at rising frequency.
 * Cells instead uses Rand to place one feature point in each unit cell and measures the distance
 * to those nearby. Results depend only on the arguments, so changing a hash constant or seed
 * offset redraws the textures built on it.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Deterministic value noise and cellular noise for textures; the same seed always gives the same picture.</summary>
public static class Noise
{
    [MethodImpl(Hot)]
    private static uint Hash(int x, int y, int z, int seed)
    {
        // The casts and products are meant to wrap, so negative coordinates and seeds work even in
        // a checked build.
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u; h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du; h = (h << 11) | (h >> 21);
            h ^= (uint)z * 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A hash in 0..1 for a lattice point.</summary>
    [MethodImpl(Hot)]
    public static float Rand(int x, int y, int z, int seed) => (Hash(x, y, z, seed) & 0xFFFFFF) / 16777215f;

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells meet without a crease.
    /// </summary>
    [MethodImpl(Hot)]
    private static float Fade(float t) => t * t * (3 - 2 * t);

    /// <summary>2D value noise in 0..1.</summary>
    [MethodImpl(Hot)]
    public static float Value(float x, float y, int seed = 0)
    {
        var ix = (int)MathF.Floor(x); var iy = (int)MathF.Floor(y);
        float fx = Fade(x - ix), fy = Fade(y - iy);
        var a = Rand(ix, iy, 0, seed); var b = Rand(ix + 1, iy, 0, seed);
        var c = Rand(ix, iy + 1, 0, seed); var d = Rand(ix + 1, iy + 1, 0, seed);
        // This is a bilinear blend multiplied out: fx = 1 with fy = 0 leaves b, the corner shared
        // with the next cell.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>3D value noise in 0..1, for patterns wrapped on a sphere without seams.</summary>
    [MethodImpl(Hot)]
    public static float Value(float x, float y, float z, int seed)
    {
        var ix = (int)MathF.Floor(x); var iy = (int)MathF.Floor(y); var iz = (int)MathF.Floor(z);
        float fx = Fade(x - ix), fy = Fade(y - iy), fz = Fade(z - iz);
        float L(int dx, int dy, int dz) => Rand(ix + dx, iy + dy, iz + dz, seed);
        var x00 = L(0, 0, 0) + (L(1, 0, 0) - L(0, 0, 0)) * fx;
        var x10 = L(0, 1, 0) + (L(1, 1, 0) - L(0, 1, 0)) * fx;
        var x01 = L(0, 0, 1) + (L(1, 0, 1) - L(0, 0, 1)) * fx;
        var x11 = L(0, 1, 1) + (L(1, 1, 1) - L(0, 1, 1)) * fx;
        var y0 = x00 + (x10 - x00) * fy;
        var y1 = x01 + (x11 - x01) * fy;
        return y0 + (y1 - y0) * fz;
    }

    /// <summary>Fractal sum of octaves, normalised to 0..1.</summary>
    [MethodImpl(Hot)]
    public static float Fbm(float x, float y, int octaves = 5, int seed = 0)
    {
        // At least one octave is needed, since norm is the divisor. Three octaves weigh 0.5, 0.25
        // and 0.125, and dividing by 0.875 restores the full range.
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            // A separate seed per octave keeps the layers from repeating the same lattice values
            // on top of each other.
            sum += Value(x, y, seed + o * 131) * amp;
            norm += amp; amp *= 0.5f; x *= 2.03f; y *= 2.03f;
        }
        return sum / norm;
    }

    [MethodImpl(Hot)]
    public static float Fbm(float x, float y, float z, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, z, seed + o * 131) * amp;
            norm += amp; amp *= 0.5f; x *= 2.03f; y *= 2.03f; z *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Cellular noise: distances to the nearest (f1) and second nearest (f2) feature points, in cell units.</summary>
    [MethodImpl(Hot)]
    public static (float f1, float f2) Cells(float x, float y, int seed = 0)
    {
        var ix = (int)MathF.Floor(x); var iy = (int)MathF.Floor(y);
        // 9 exceeds any distance the nine cells can give (about 2.83 at most), so the first two
        // points replace both values.
        float f1 = 9, f2 = 9;
        for (var j = -1; j <= 1; j++)
        for (var i = -1; i <= 1; i++)
        {
            var px = ix + i + Rand(ix + i, iy + j, 1, seed);
            var py = iy + j + Rand(ix + i, iy + j, 2, seed);
            var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
            // The old nearest moves to f2 before it is overwritten: distances 0.5, 0.3, 0.4 end as
            // 0.3 and 0.4.
            if (d < f1) { f2 = f1; f1 = d; } else if (d < f2) f2 = d;
        }
        return (f1, f2);
    }

    [MethodImpl(Hot)]
    public static (float f1, float f2) Cells(float x, float y, float z, int seed)
    {
        var ix = (int)MathF.Floor(x); var iy = (int)MathF.Floor(y); var iz = (int)MathF.Floor(z);
        float f1 = 9, f2 = 9;
        for (var k = -1; k <= 1; k++)
        for (var j = -1; j <= 1; j++)
        for (var i = -1; i <= 1; i++)
        {
            var px = ix + i + Rand(ix + i, iy + j, iz + k, seed);
            // Here z is taken by the lattice, so the three offsets come from consecutive seeds
            // instead.
            var py = iy + j + Rand(ix + i, iy + j, iz + k, seed + 1);
            var pz = iz + k + Rand(ix + i, iy + j, iz + k, seed + 2);
            var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y) + (pz - z) * (pz - z));
            if (d < f1) { f2 = f1; f1 = d; } else if (d < f2) f2 = d;
        }
        return (f1, f2);
    }
}
