using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tunewick;

/// <summary>
/// Radix-2 complex and real Fourier transforms with a configurable convention. For n values the forward
/// transform is n^((A - 1) / 2) * sum z_t * e^(2 pi i B k t / n) and the inverse is
/// n^(-(A + 1) / 2) * sum Z_k * e^(-2 pi i B k t / n). Complex data is interleaved (re, im) in place.
/// </summary>
public class TarvikFFT
{
    private double[]? cosTable;
    private double[]? sinTable;

    /// <summary>Scaling parameter of the convention; 0 scales both directions by 1 / sqrt(n).</summary>
    public int A { get; set; } = 0;

    /// <summary>Sign of the forward exponent, 1 or -1.</summary>
    public int B { get; set; } = 1;

    /// <summary>Complex transform of data.Length / 2 values, twiddles advanced by multiplication.</summary>
    public void FFT(double[] data, bool forward)
    {
        var n = CheckLength(data) / 2;
        Reverse(data, n);

        double sign = forward ? B : -B;
        for (var mmax = 1; n > mmax; mmax *= 2)
        {
            var phi = sign * Math.PI / mmax;
            var wpr = Math.Cos(phi);
            var wpi = Math.Sin(phi);
            double wr = 1;
            double wi = 0;
            for (var m = 0; m < mmax; m++)
            {
                Butterflies(data, n, mmax, m, wr, wi);
                var t = wr;
                wr = (wr * wpr) - (wi * wpi);
                wi = (wi * wpr) + (t * wpi);
            }
        }

        Scale(data, n, forward);
    }

    /// <summary>Complex transform of data.Length / 2 values, twiddles from tables kept for the last length.</summary>
    public void TableFFT(double[] data, bool forward)
    {
        var n = CheckLength(data) / 2;
        Reverse(data, n);

        if (cosTable == null || sinTable == null || cosTable.Length != n)
        {
            Initialize(n);
        }

        var cos = cosTable!;
        var sin = sinTable!;
        double sign = forward ? B : -B;
        // Stage mmax keeps its twiddles at entries mmax - 1 ... 2 * mmax - 2. Each butterfly of a stage touches
        // its own pair of values, so walking the groups outside and the twiddles inside gives the same
        // results as the other way round, with contiguous access and no call per twiddle.
        ref var first = ref MemoryMarshal.GetArrayDataReference(data);
        ref var cosFirst = ref MemoryMarshal.GetArrayDataReference(cos);
        ref var sinFirst = ref MemoryMarshal.GetArrayDataReference(sin);
        for (var mmax = 1; n > mmax; mmax *= 2)
        {
            var span = 2 * mmax;
            for (var group = 0; group < 2 * n; group += 2 * span)
            {
                ref var x = ref Unsafe.Add(ref first, group);
                ref var w = ref Unsafe.Add(ref cosFirst, mmax - 1);
                ref var v = ref Unsafe.Add(ref sinFirst, mmax - 1);
                for (var m = 0; m < mmax; m++)
                {
                    var wr = Unsafe.Add(ref w, m);
                    var wi = sign * Unsafe.Add(ref v, m);
                    ref var xr = ref Unsafe.Add(ref x, 2 * m);
                    ref var xi = ref Unsafe.Add(ref xr, 1);
                    ref var yr = ref Unsafe.Add(ref xr, span);
                    ref var yi = ref Unsafe.Add(ref yr, 1);
                    var tr = (wr * yr) - (wi * yi);
                    var ti = (wr * yi) + (wi * yr);
                    yr = xr - tr;
                    yi = xi - ti;
                    xr += tr;
                    xi += ti;
                }
            }
        }

        Scale(data, n, forward);
    }

    /// <summary>
    /// In-place transform of data.Length real values through a half-length complex transform. The forward
    /// result is packed as X0, X(N/2), then re and im of X1 ... X(N/2 - 1); the inverse takes that packing.
    /// </summary>
    public void RealFFT(double[] data, bool forward)
    {
        var n = CheckLength(data);
        if (n < 2)
        {
            throw new ArgumentException("data length " + n + " in FFT is too short for a real transform");
        }

        if (forward)
        {
            TableFFT(data, true);
            if (A != 1)
            {
                // The half-length transform scaled by (N / 2)^((A - 1) / 2); bring it to N^((A - 1) / 2).
                var scale = Math.Pow(2.0, (A - 1) / 2.0);
                for (var i = 0; i < data.Length; i++)
                {
                    data[i] *= scale;
                }
            }
        }

        double sign = forward ? 1 : -1;
        var theta = sign * B * 2 * Math.PI / n;
        var wpr = Math.Cos(theta);
        var wpi = Math.Sin(theta);
        var wjr = wpr;
        var wji = wpi;

        // Each bin j and its mirror k = N/2 - j give both outputs: the even and odd halves of the signal
        // are the conjugate-symmetric and antisymmetric parts of the packed spectrum.
        for (var j = 1; j <= n / 4; j++)
        {
            var k = (n / 2) - j;
            var tkr = data[2 * k];
            var tki = data[(2 * k) + 1];
            var tjr = data[2 * j];
            var tji = data[(2 * j) + 1];

            var a = (tjr - tkr) * wji;
            var b = (tji + tki) * wjr;
            var c = (tjr - tkr) * wjr;
            var d = (tji + tki) * wji;
            var e = tjr + tkr;
            var f = tji - tki;

            data[2 * j] = 0.5 * (e + (sign * (a + b)));
            data[(2 * j) + 1] = 0.5 * (f + (sign * (d - c)));
            data[2 * k] = 0.5 * (e - (sign * (a + b)));
            data[(2 * k) + 1] = 0.5 * ((sign * (d - c)) - f);

            var t = wjr;
            wjr = (wjr * wpr) - (wji * wpi);
            wji = (t * wpi) + (wji * wpr);
        }

        if (forward)
        {
            var first = data[0];
            data[0] = first + data[1];
            data[1] = first - data[1];
        }
        else
        {
            var first = data[0];
            data[0] = 0.5 * (first + data[1]);
            data[1] = 0.5 * (first - data[1]);
            TableFFT(data, false);

            // The half-length inverse scaled by (N / 2)^(-(A + 1) / 2) of a spectrum scaled for N.
            var scale = Math.Pow(2.0, -(A + 1) / 2.0) * 2;
            for (var i = 0; i < data.Length; i++)
            {
                data[i] *= scale;
            }
        }
    }

    private static int CheckLength(double[] data)
    {
        var length = data.Length;
        if ((length & (length - 1)) != 0)
        {
            throw new ArgumentException("data length " + length + " in FFT is not a power of 2");
        }

        return length;
    }

    private static void Butterflies(double[] data, int n, int mmax, int m, double wr, double wi)
    {
        var step = 4 * mmax;
        var span = 2 * mmax;
        for (var k = 2 * m; k < 2 * n; k += step)
        {
            var j = k + span;
            var tr = (wr * data[j]) - (wi * data[j + 1]);
            var ti = (wr * data[j + 1]) + (wi * data[j]);
            data[j] = data[k] - tr;
            data[j + 1] = data[k + 1] - ti;
            data[k] += tr;
            data[k + 1] += ti;
        }
    }

    private void Scale(double[] data, int n, bool forward)
    {
        if (forward && A != 1)
        {
            var scale = Math.Pow(n, (A - 1) / 2.0);
            for (var i = 0; i < data.Length; i++)
            {
                data[i] *= scale;
            }
        }
        else if (!forward && A != -1)
        {
            var scale = Math.Pow(n, -(A + 1) / 2.0);
            for (var i = 0; i < data.Length; i++)
            {
                data[i] *= scale;
            }
        }
    }

    private void Initialize(int size)
    {
        cosTable = new double[size];
        sinTable = new double[size];
        var entry = 0;
        for (var mmax = 1; mmax < size; mmax *= 2)
        {
            // w <- w + w * (wpr + i wpi) keeps the rounding error of the rotation small.
            var theta = Math.PI / mmax;
            var half = Math.Sin(0.5 * theta);
            var wpr = -2.0 * half * half;
            var wpi = Math.Sin(theta);
            double wr = 1;
            double wi = 0;
            for (var m = 0; m < mmax; m++, entry++)
            {
                cosTable[entry] = wr;
                sinTable[entry] = wi;
                var t = wr;
                wr = (wr * wpr) - (wi * wpi) + wr;
                wi = (wi * wpr) + (t * wpi) + wi;
            }
        }
    }

    /// <summary>Bit-reversal permutation of n complex values; lengths below 2 are already in order.</summary>
    private static void Reverse(double[] data, int n)
    {
        var j = 0;
        for (var i = 0; i < n - 1; i++)
        {
            if (i < j)
            {
                (data[2 * i], data[2 * j]) = (data[2 * j], data[2 * i]);
                (data[(2 * i) + 1], data[(2 * j) + 1]) = (data[(2 * j) + 1], data[(2 * i) + 1]);
            }

            var bit = n >> 1;
            while (bit <= j)
            {
                j -= bit;
                bit >>= 1;
            }

            j += bit;
        }
    }
}
