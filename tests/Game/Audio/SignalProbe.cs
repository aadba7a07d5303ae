/*
 * Reduces rendered samples to single numbers that tests can compare. Peak and Rms read the samples
 * directly, while Centroid cuts them into frames, passes each through Fft and averages the
 * frequencies by magnitude. Nothing is kept between calls.
 */
using System.Numerics;

namespace Tests.Game.Audio;

/// <summary>Measures of a rendered sound: peak, loudness and the centroid of its averaged spectrum.</summary>
internal static class SignalProbe
{
    /// <summary>
    /// Must be a power of two, as Fft halves its way through the array.
    /// </summary>
    private const int FrameSize = 2048;

    /// <summary>
    /// Max throws on an empty array, hence the separate answer of 0.
    /// </summary>
    public static float Peak(float[] samples) => samples.Length == 0 ? 0f : samples.Max(Math.Abs);

    public static double Rms(float[] samples) => Math.Sqrt(samples.Sum(s => (double)s * s) / Math.Max(1, samples.Length));

    /// <summary>The magnitude-weighted mean frequency over Hann-windowed frames (zero-padded when shorter).</summary>
    public static double Centroid(float[] samples, int sampleRate)
    {
        var magnitude = new double[FrameSize / 2];
        // The first frame is taken even when samples are short; later ones overlap by half and
        // must fit whole, so 4096 samples give starts 0, 1024 and 2048.
        for (int start = 0; start == 0 || start + FrameSize <= samples.Length; start += FrameSize / 2)
        {
            var frame = new Complex[FrameSize];
            for (int i = 0; i < FrameSize && start + i < samples.Length; i++)
                frame[i] = samples[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1)));
            Fft(frame);
            for (int k = 0; k < magnitude.Length; k++) magnitude[k] += frame[k].Magnitude;
        }
        double weighted = 0, total = 0;
        // Bin 0 is the constant offset, not a tone, and is left out.
        for (int k = 1; k < magnitude.Length; k++)
        {
            weighted += k * (double)sampleRate / FrameSize * magnitude[k];
            total += magnitude[k];
        }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>
    /// Transforms in place: first reorders by reversed index bits (of 8 values, 1 and 4 swap), then
    /// merges blocks of doubling length.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            Complex w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = a[i + k], v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
