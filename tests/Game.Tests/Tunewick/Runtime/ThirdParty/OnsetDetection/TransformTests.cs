/*
 * Checks the fast transforms of TarvikFFT and FFT against Dft, a plain double sum that needs no
 * power-of-two length. Inputs are seeded random values, so failures repeat. Complex data travels
 * as alternating real and imaginary doubles, which Interleave builds from the reference result
 * before AssertClose compares it with the array transformed in place. The single-precision frame
 * tests compare magnitudes instead, and also cover reuse of one instance and rejected lengths.
 */
using System.Numerics;
using Tunewick;

namespace CatCup.Game.Tests.ChartGeneration;

public class TransformTests
{
    private const double Tolerance = 1e-9;

    /// <summary>
    /// Crosses both implementations, both directions and eight settings into 32 cases. The tuple
    /// order n, a, b must match the test's parameters, with the direction added last.
    /// </summary>
    public static TheoryData<bool, int, int, int, bool> ComplexCases()
    {
        var data = new TheoryData<bool, int, int, int, bool>();
        foreach (var table in new[] { false, true })
        {
            foreach (var forward in new[] { true, false })
            {
                foreach (var (n, a, b) in new[] { (1, 0, 1), (2, 0, 1), (8, 0, 1), (512, 0, 1), (64, 1, 1), (64, -1, 1), (64, 0, -1), (32, 1, -1) })
                {
                    data.Add(table, n, a, b, forward);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ComplexCases))]
    public void Complex_transform_matches_a_direct_dft(bool table, int n, int a, int b, bool forward)
    {
        var z = RandomComplex(n, seed: n + (17 * a) + (5 * b));
        var data = Interleave(z);
        var fft = new TarvikFFT { A = a, B = b };

        if (table)
        {
            fft.TableFFT(data, forward);
        }
        else
        {
            fft.FFT(data, forward);
        }

        // A sets how the 1/n is shared between directions and B the sign of the exponent. With a =
        // 0 both directions scale by 1/sqrt(n); with a = 1 forward scales by 1 and inverse by 1/n.
        // The two scales multiply to 1/n whatever a is.
        var expected = forward
            ? Dft(z, Math.Pow(n, (a - 1) / 2.0), b)
            : Dft(z, Math.Pow(n, -(a + 1) / 2.0), -b);
        AssertClose(Interleave(expected), data);
    }

    [Fact]
    public void Table_transform_rebuilds_its_twiddles_when_the_length_changes()
    {
        var fft = new TarvikFFT();
        // One instance grows from 16 to 64 and shrinks back, so twiddles kept from either earlier
        // length would give wrong values. The expected scale and sign also pin the defaults A = 0
        // and B = 1.
        foreach (var n in new[] { 16, 64, 16 })
        {
            var z = RandomComplex(n, seed: n);
            var data = Interleave(z);
            fft.TableFFT(data, true);
            AssertClose(Interleave(Dft(z, 1 / Math.Sqrt(n), 1)), data);
        }
    }

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(16, 0, 1)]
    [InlineData(1024, 0, 1)]
    [InlineData(64, 1, 1)]
    [InlineData(64, -1, 1)]
    [InlineData(64, 0, -1)]
    [InlineData(32, 1, -1)]
    public void Real_transform_packs_the_dft_and_inverts_it(int n, int a, int b)
    {
        var random = new Random(n + a + b);
        var x = new double[n];
        for (var i = 0; i < n; i++)
        {
            x[i] = (random.NextDouble() * 2) - 1;
        }

        // The transform overwrites its argument, so x stays untouched for the round-trip check at
        // the end.
        var data = (double[])x.Clone();
        var fft = new TarvikFFT { A = a, B = b };
        fft.RealFFT(data, true);

        var spectrum = Dft([.. x.Select(v => new Complex(v, 0))], Math.Pow(n, (a - 1) / 2.0), b);
        // A real input's spectrum is conjugate symmetric, so bins 0 to n/2 describe it fully. Bins
        // 0 and n/2 are purely real and share the first two slots, which makes the result fit in n
        // doubles. For n = 2 those two slots are the whole array.
        var packed = new double[n];
        packed[0] = spectrum[0].Real;
        packed[1] = spectrum[n / 2].Real;
        for (var k = 1; k < n / 2; k++)
        {
            packed[2 * k] = spectrum[k].Real;
            packed[(2 * k) + 1] = spectrum[k].Imaginary;
        }

        AssertClose(packed, data);

        fft.RealFFT(data, false);
        AssertClose(x, data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frame_magnitudes_are_the_dft_magnitudes_of_the_windowed_frame_over_32(bool hamming)
    {
        var random = new Random(7);
        var frame = new float[1024];
        for (var i = 0; i < frame.Length; i++)
        {
            frame[i] = (float)((random.NextDouble() * 2) - 1);
        }

        var original = (float[])frame.Clone();
        var fft = new FFT();
        // There is no spectrum before the first transform.
        Assert.Null(fft.GetPowerSpectrum());

        fft.RealFFT(frame, hamming);
        var magnitudes = fft.GetPowerSpectrum()!;

        // The window divides by 1023, frame length less one, so both ends get the same weight of
        // 0.08.
        var windowed = frame.Select((v, i) => new Complex(v * (hamming ? 0.54 - (0.46 * Math.Cos(2 * Math.PI * i / 1023)) : 1), 0)).ToArray();
        var dft = Dft(windowed, 1, 1);
        Assert.Equal(513, magnitudes.Length);
        for (var k = 0; k <= 512; k++)
        {
            // The allowance is absolute for small magnitudes and relative for large ones, because
            // the results are floats. The 32 is sqrt(1024).
            Assert.Equal(dft[k].Magnitude / 32, magnitudes[k], 1e-5 * (1 + (dft[k].Magnitude / 32)));
        }

        Assert.Equal(0, fft.imag![0]);
        Assert.Equal(0, fft.imag![512]);
        // Unlike the double overload, the float overload must leave its input unchanged.
        Assert.Equal(original, frame);
    }

    [Fact]
    public void Frame_spectrum_of_a_reused_transform_depends_only_on_the_last_frame()
    {
        var tone = Enumerable.Range(0, 1024).Select(i => MathF.Sin(i * 0.3f)).ToArray();
        var noise = Enumerable.Range(0, 1024).Select(i => (float)new Random(i).NextDouble()).ToArray();

        var fresh = new FFT();
        fresh.RealFFT(tone, true);
        var expected = (float[])fresh.GetPowerSpectrum()!.Clone();

        var reused = new FFT();
        reused.RealFFT(noise, true);
        // Reading the noise spectrum fills any stored magnitudes, so the tone's transform has to
        // replace them. The comparison that follows is exact, with no tolerance.
        reused.GetPowerSpectrum();
        reused.RealFFT(tone, true);

        Assert.Equal(expected, reused.GetPowerSpectrum());
    }

    [Fact]
    public void Lengths_that_are_not_a_power_of_two_are_rejected_with_the_length_in_the_message()
    {
        var fft = new FFT();
        Assert.Equal("data length 1000 in FFT is not a power of 2", Assert.Throws<ArgumentException>(() => fft.RealFFT(new float[1000], true)).Message);
        // The length reported is that of the array, 12 doubles, not the 6 complex values it holds.
        Assert.Equal("data length 12 in FFT is not a power of 2", Assert.Throws<ArgumentException>(() => fft.TableFFT(new double[12], true)).Message);
        Assert.Equal("data length 6 in FFT is not a power of 2", Assert.Throws<ArgumentException>(() => fft.FFT(new double[6], false)).Message);
        // A real transform needs at least two values, although the complex one accepts a single
        // value.
        Assert.Throws<ArgumentException>(() => fft.RealFFT(new double[1], true));

        // A rejected call must leave the instance usable.
        fft.RealFFT(new float[1024], true);
        Assert.Equal(513, fft.GetPowerSpectrum()!.Length);
    }

    /// <summary>
    /// Sums every input for every output, so the cost grows with n squared. A sign of 1 means a
    /// positive exponent, and the scale is applied once to each finished sum.
    /// </summary>
    private static Complex[] Dft(Complex[] z, double scale, int sign)
    {
        var n = z.Length;
        var result = new Complex[n];
        for (var k = 0; k < n; k++)
        {
            var sum = Complex.Zero;
            for (var t = 0; t < n; t++)
            {
                // Reduce k * t first so the angle stays exact for long inputs.
                var angle = sign * 2 * Math.PI * ((long)k * t % n) / n;
                // The long cast keeps the product from overflowing before the reduction. For n =
                // 512 and k = t = 511, 261121 % 512 = 1, so the angle is one step instead of
                // hundreds of turns.
                sum += z[t] * new Complex(Math.Cos(angle), Math.Sin(angle));
            }

            result[k] = sum * scale;
        }

        return result;
    }

    private static Complex[] RandomComplex(int n, int seed)
    {
        var random = new Random(seed);
        return [.. Enumerable.Range(0, n).Select(_ => new Complex((random.NextDouble() * 2) - 1, (random.NextDouble() * 2) - 1))];
    }

    private static double[] Interleave(Complex[] z) => [.. z.SelectMany(c => new[] { c.Real, c.Imaginary })];

    /// <summary>
    /// The tolerance grows with the largest expected value but never falls below 1e-9. Expected
    /// must not be empty, since Max would throw, and a NaN in actual fails because its comparison
    /// is false.
    /// </summary>
    private static void AssertClose(double[] expected, double[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        var scale = Math.Max(1, expected.Max(Math.Abs));
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) <= Tolerance * scale, $"element {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
