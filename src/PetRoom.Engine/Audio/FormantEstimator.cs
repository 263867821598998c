/*
 * Turns a window of audio samples into two formant frequencies in hertz, with Estimate driving the
 * private steps in a fixed order. Prepare must run first, since it sizes the shared buffers and
 * builds the tables that the later steps index. Goertzel then reads the windowed samples and fills
 * the power array, Estimate smooths that, and StrongestPeak and Refine look only at the smoothed
 * copy. Because these arrays are overwritten on each call, one instance must not serve two threads
 * at once.
 */
namespace PetRoom.Engine;

/// <summary>
/// Estimates the first two formants of a window of samples: pre-emphasis, a Hann window, Goertzel power on a grid of
/// frequencies, a small smoothing across the grid (so a voice's harmonics merge into their envelope), then the two
/// strongest peaks far enough apart, refined by a parabola through each peak and its neighbours. Reuses its buffers.
/// </summary>
internal sealed class FormantEstimator
{
    private float[] _windowed = [];
    private float[] _hann = [];
    private float[] _power = [];
    private float[] _smooth = [];
    private float[] _coeff = [];
    /// <summary>
    /// With the two fields below and the length of _coeff, this is the key under which the
    /// coefficient table stays valid.
    /// </summary>
    private int _coeffRate;
    private float _coeffMin;
    private float _coeffStep;

    /// <summary>False when the grid finds no peak; otherwise F1 ≤ F2 (equal when only one formant stands out).</summary>
    public bool Estimate(ReadOnlySpan<float> samples, int sampleRate, LipSyncProfile profile, out float f1, out float f2)
    {
        f1 = f2 = 0f;
        var n = samples.Length;
        if (n < 16 || sampleRate <= 0) return false;
        var step = profile.frequencyStep > 1f ? profile.frequencyStep : 50f;
        // Keeps the grid below half the sample rate, above which frequencies alias: at 16000 Hz
        // the top is at most 7200.
        var top = Math.Min(profile.maxFrequency, sampleRate * 0.45f);
        var bins = (int)((top - profile.minFrequency) / step) + 1;
        if (bins < 3) return false;
        Prepare(n, bins, sampleRate, profile.minFrequency, step);

        var emphasis = profile.preEmphasis;
        var previous = samples[0];
        for (var i = 0; i < n; i++)
        {
            var x = samples[i];
            _windowed[i] = (x - (emphasis * previous)) * _hann[i];
            // Carries the raw sample, not the emphasised one, so each output depends on just two
            // inputs.
            previous = x;
        }
        Goertzel(n, bins);
        for (var k = 0; k < bins; k++)
        {
            // Triangle 1-2-3-2-1 across ±2 grid steps.
            float sum = 0f, weight = 0f;
            for (var d = -2; d <= 2; d++)
            {
                var j = k + d;
                // The unsigned cast rejects negative indexes too. Dividing by the weights actually
                // used keeps edge bins comparable: bin 0 divides by 6, an inner bin by 9.
                if ((uint)j >= (uint)bins) continue;
                var w = 3 - Math.Abs(d);
                sum += _power[j] * w;
                weight += w;
            }
            _smooth[k] = sum / weight;
        }

        var first = StrongestPeak(bins, -1, 0f);
        if (first < 0) return false;
        // May be fractional. With a gap of 300 and a step of 50 it is 6, so a bin 5 away is
        // skipped and one 6 away qualifies.
        var gapBins = profile.minFormantGap / step;
        var second = StrongestPeak(bins, first, gapBins);
        var a = Refine(first, bins, step, profile.minFrequency);
        if (second < 0 || _smooth[second] < _smooth[first] * profile.secondPeakRatio)
        {
            f1 = f2 = a;
            return true;
        }
        var b = Refine(second, bins, step, profile.minFrequency);
        // The strongest peak can be the higher one, so the pair is ordered by frequency here.
        f1 = MathF.Min(a, b);
        f2 = MathF.Max(a, b);
        return true;
    }

    /// <summary>Power at every grid frequency; four bins per pass, so their recurrences overlap instead of waiting on each other.</summary>
    private void Goertzel(int n, int bins)
    {
        var x = _windowed;
        var k = 0;
        for (; k + 3 < bins; k += 4)
        {
            float c0 = _coeff[k], c1 = _coeff[k + 1], c2 = _coeff[k + 2], c3 = _coeff[k + 3];
            float a1 = 0f, a2 = 0f, b1 = 0f, b2 = 0f, d1 = 0f, d2 = 0f, e1 = 0f, e2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var v = x[i];
                var a0 = v + (c0 * a1) - a2;
                var b0 = v + (c1 * b1) - b2;
                var d0 = v + (c2 * d1) - d2;
                var e0 = v + (c3 * e1) - e2;
                a2 = a1;
                a1 = a0;
                b2 = b1;
                b1 = b0;
                d2 = d1;
                d1 = d0;
                e2 = e1;
                e1 = e0;
            }
            _power[k] = Power(a1, a2, c0);
            _power[k + 1] = Power(b1, b2, c1);
            _power[k + 2] = Power(d1, d2, c2);
            _power[k + 3] = Power(e1, e2, c3);
        }
        // Handles the bins left after the groups of four: with 57 bins, only bin 56.
        for (; k < bins; k++)
        {
            var c = _coeff[k];
            float s1 = 0f, s2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var s0 = x[i] + (c * s1) - s2;
                s2 = s1;
                s1 = s0;
            }
            _power[k] = Power(s1, s2, c);
        }
    }

    /// <summary>
    /// Squared magnitude from the last two recurrence states; rounding can push it slightly below
    /// zero, hence the floor.
    /// </summary>
    private static float Power(float s1, float s2, float c) => MathF.Max(0f, (s1 * s1) + (s2 * s2) - (c * s1 * s2));

    private void Prepare(int n, int bins, int sampleRate, float min, float step)
    {
        // The divisor n - 1 relies on Estimate having rejected windows under 16 samples.
        if (_hann.Length != n)
        {
            _hann = new float[n];
            _windowed = new float[n];
            for (var i = 0; i < n; i++) _hann[i] = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * i / (n - 1)));
        }
        if (_coeff.Length == bins && _coeffRate == sampleRate && _coeffMin == min && _coeffStep == step) return;
        _coeff = new float[bins];
        _power = new float[bins];
        _smooth = new float[bins];
        for (var k = 0; k < bins; k++) _coeff[k] = 2f * MathF.Cos(2f * MathF.PI * (min + (k * step)) / sampleRate);
        _coeffRate = sampleRate;
        _coeffMin = min;
        _coeffStep = step;
    }

    /// <summary>The strongest local maximum, at least <paramref name="gapBins"/> away from <paramref name="exclude"/>.</summary>
    private int StrongestPeak(int bins, int exclude, float gapBins)
    {
        var best = -1;
        for (var k = 0; k < bins; k++)
        {
            if (exclude >= 0 && Math.Abs(k - exclude) < gapBins) continue;
            var left = k > 0 ? _smooth[k - 1] : float.NegativeInfinity;
            var right = k < bins - 1 ? _smooth[k + 1] : float.NegativeInfinity;
            // Strict on the right only, so a flat top counts once, at its last bin: 1, 4, 4, 2
            // peaks at index 2. Silence has no positive bin and yields -1.
            if (_smooth[k] <= 0f || _smooth[k] < left || _smooth[k] <= right) continue;
            if (best < 0 || _smooth[k] > _smooth[best]) best = k;
        }
        return best;
    }

    private float Refine(int k, int bins, float step, float min)
    {
        var offset = 0f;
        if (k > 0 && k < bins - 1)
        {
            float l = _smooth[k - 1], c = _smooth[k], r = _smooth[k + 1];
            var den = l - (2f * c) + r;
            // For 2, 4, 3 the denominator is -3 and the offset about 0.17 of a step towards the
            // larger neighbour. Edge bins lack a neighbour and stay on the grid.
            if (den < 0f) offset = Math.Clamp(0.5f * (l - r) / den, -0.5f, 0.5f);
        }
        return min + ((k + offset) * step);
    }
}
