namespace Quelvarin.Engine.Audio;

/// <summary>
/// Turns a recipe into a mono clip. Every layer occurrence is an oscillator (or filtered noise)
/// with an exponential pitch slide, vibrato, tremolo, an attack-decay-sustain-release envelope and
/// optional filters, added into the clip. A loop's tails wrap round to its start, so the loop has no
/// seam. Random choices (noise, jitter, chance, vary) come from the recipe's seed, so a clip is the
/// same in every run.
/// </summary>
public static class SoundSynth
{
    private const float Ceiling = 0.98f;
    private const int SineSize = 4096;

    // One cycle of a sine, with one more entry so that interpolation never wraps.
    private static readonly float[] SineTable = MakeSineTable();

    public static AudioClip Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var rate = recipe.Rate;
        var buffer = new float[Math.Max(1, (int)Math.Round(recipe.Length * rate))];
        var random = new XorShiftRandom(recipe.Seed);
        foreach (var layer in recipe.Layers)
        {
            RenderLayer(buffer, rate, recipe, layer, random);
        }

        if (recipe.EchoDelay > 0 && recipe.EchoFeedback > 0)
        {
            Echo(buffer, (int)Math.Round(recipe.EchoDelay * rate), recipe.EchoFeedback, recipe.Loop);
        }

        Finish(buffer, recipe.Gain);
        return AudioClip.Adopt(recipe.Id, buffer, 1, rate);
    }

    private static void RenderLayer(float[] buffer, int rate, SoundRecipe recipe, SoundLayer layer, RandomSource random)
    {
        var soundLength = recipe.Length;
        var span = !float.IsNaN(layer.For) ? layer.For
            : layer.IsNotes ? layer.PatternLength
            : layer.Every > 0 ? layer.Every
            : soundLength - layer.At;
        for (var k = 0; ; k++)
        {
            var start = layer.At + (k * layer.Every);
            if (start >= soundLength || (k > 0 && layer.Every <= 0))
            {
                break;
            }

            // Draw in a fixed order whether or not the occurrence sounds, so edits to one layer
            // leave the others as they were.
            var sounds = random.Value < layer.Chance || layer.Chance >= 1f;
            var late = layer.Jitter > 0 ? random.Range(0f, layer.Jitter) : 0f;
            var tune = layer.Vary > 0 ? MathF.Pow(2f, random.Range(-layer.Vary, layer.Vary) / 12f) : 1f;
            var noiseSeed = random.NextUInt() | 1u;
            if (!sounds)
            {
                continue;
            }

            start += late;
            if (!layer.IsNotes)
            {
                Tone(buffer, rate, recipe.Loop, layer, start, span, layer.From * tune, layer.To * tune, noiseSeed);
                continue;
            }

            foreach (var note in layer.Notes)
            {
                var length = !float.IsNaN(layer.For) ? layer.For : note.Duration;
                foreach (var f in note.Frequencies)
                {
                    Tone(buffer, rate, recipe.Loop, layer, start + note.Offset, length, f * tune, f * tune, noiseSeed);
                    noiseSeed = (noiseSeed * 747796405u) + 2891336453u;
                }
            }
        }
    }

    private static void Tone(float[] buffer, int rate, bool loop, SoundLayer layer, float start, float duration, float from, float to, uint noise)
    {
        var first = (int)Math.Round(start * rate);
        var count = (int)Math.Round(duration * rate);
        if (!loop)
        {
            count = Math.Min(count, buffer.Length - first);
        }

        if (count <= 0 || first < 0)
        {
            return;
        }

        var dt = 1f / rate;
        var freq = Math.Max(1f, from);
        var slide = count > 1 && from > 0 && to > 0 && from != to ? MathF.Pow(to / from, 1f / (count - 1)) : 1f;
        var cutoff = layer.CutoffFrom;
        var cutoffSlide = count > 1 && layer.CutoffFrom > 0 && layer.CutoffTo > 0 && layer.CutoffFrom != layer.CutoffTo
            ? MathF.Pow(layer.CutoffTo / layer.CutoffFrom, 1f / (count - 1))
            : 1f;
        var highpass = layer.Highpass > 0 ? OnePole.Coefficient(layer.Highpass, rate) : 0f;
        var vibratoRate = Fit(layer.VibratoRate, loop, duration);
        var vibratoDepth = layer.VibratoDepth;
        var tremoloRate = Fit(layer.TremoloRate, loop, duration);
        var tremoloDepth = layer.TremoloDepth;
        var wave = layer.Wave;
        var duty = layer.Duty;
        var gain = layer.Gain;

        // The envelope: up over the attack, down to the sustain level over the decay, out over the release.
        var attack = Math.Min(layer.Attack, duration);
        var decay = layer.Decay;
        var sustain = layer.Sustain;
        var release = Math.Min(layer.Release, duration);
        var releaseFrom = duration - release;

        var lowCoefficient = cutoff > 0 ? OnePole.Coefficient(cutoff, rate) : 0f;
        var wobble = 1f;
        var tremolo = 1f;
        var lowA = 0f;
        var lowB = 0f;
        var highState = 0f;
        var phase = 0f;
        var length = buffer.Length;
        for (var i = 0; i < count; i++)
        {
            var t = i * dt;
            float sample;
            if (wave == SoundWave.Noise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                sample = ((noise >> 8) * (2f / 16777215f)) - 1f;
            }
            else
            {
                // Slow changes (vibrato, tremolo, a sliding cut-off) are worked out every few samples.
                if (vibratoDepth > 0 && (i & 7) == 0)
                {
                    wobble = MathF.Pow(2f, vibratoDepth * Sine((vibratoRate * t) % 1f) / 12f);
                }

                var step = Math.Min(0.5f, freq * wobble * dt);
                sample = Oscillator(wave, phase, step, duty);
                phase += step;
                if (phase >= 1f)
                {
                    phase -= 1f;
                }

                freq *= slide;
            }

            if (cutoff > 0)
            {
                // Two one-pole stages: a gentle 12 dB per octave roll-off.
                if (cutoffSlide != 1f && (i & 15) == 0)
                {
                    lowCoefficient = OnePole.Coefficient(cutoff, rate);
                }

                lowA += lowCoefficient * (sample - lowA);
                lowB += lowCoefficient * (lowA - lowB);
                sample = lowB;
                cutoff *= cutoffSlide;
            }

            if (highpass > 0)
            {
                highState += highpass * (sample - highState);
                sample -= highState;
            }

            if (tremoloDepth > 0 && (i & 7) == 0)
            {
                tremolo = 1f - (tremoloDepth * (0.5f + (0.5f * Sine((tremoloRate * t) % 1f))));
            }

            var level = t < attack ? t / attack
                : t < attack + decay ? 1f - ((1f - sustain) * (t - attack) / decay)
                : sustain;
            if (t > releaseFrom && release > 0)
            {
                level *= Math.Max(0f, (duration - t) / release);
            }

            var index = first + i;
            if (index >= length)
            {
                index %= length;
            }

            buffer[index] += sample * level * gain * tremolo;
        }
    }

    /// <summary>In a loop, a wobble fits a whole number of times into its layer, so it joins up.</summary>
    private static float Fit(float rate, bool loop, float duration)
    {
        if (!loop || rate <= 0 || duration <= 0)
        {
            return rate;
        }

        return MathF.Max(1f, MathF.Round(rate * duration)) / duration;
    }

    private static float Oscillator(SoundWave wave, float phase, float step, float duty)
    {
        switch (wave)
        {
            case SoundWave.Sine:
                return Sine(phase);
            case SoundWave.Triangle:
                return 1f - (4f * MathF.Abs(phase - 0.5f));
            case SoundWave.Saw:
                return (2f * phase) - 1f - Blep(phase, step);
            default:
                var fall = phase + 1f - duty;
                fall -= MathF.Floor(fall);
                return (phase < duty ? 1f : -1f) + Blep(phase, step) - Blep(fall, step);
        }
    }

    /// <summary>sin(2π phase) for a phase in 0..1, from the table.</summary>
    private static float Sine(float phase)
    {
        var x = phase * SineSize;
        var i = (int)x;
        if ((uint)i >= SineSize)
        {
            i = 0;
            x = 0;
        }

        var a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * (x - i));
    }

    private static float[] MakeSineTable()
    {
        var table = new float[SineSize + 1];
        for (var i = 0; i <= SineSize; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / SineSize);
        }

        return table;
    }

    /// <summary>Rounds off the jump of a square or saw wave so it does not alias into a hiss.</summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    private static void Echo(float[] buffer, int delay, float feedback, bool loop)
    {
        if (delay <= 0 || delay >= buffer.Length)
        {
            return;
        }

        if (!loop)
        {
            for (var n = delay; n < buffer.Length; n++)
            {
                buffer[n] += feedback * buffer[n - delay];
            }

            return;
        }

        // A loop's echo carries round its end: run the feedback round the ring a few times so the
        // start hears the end's echoes as it would in the second time through.
        var dry = (float[])buffer.Clone();
        var laps = 1 + (int)Math.Ceiling(Math.Log(0.01) / Math.Log(feedback) * delay / buffer.Length);
        laps = Math.Clamp(laps, 2, 6);
        for (var lap = 0; lap < laps; lap++)
        {
            for (var n = 0; n < buffer.Length; n++)
            {
                var back = n - delay;
                if (back < 0)
                {
                    back += buffer.Length;
                }

                buffer[n] = dry[n] + (feedback * buffer[back]);
            }
        }
    }

    private static void Finish(float[] buffer, float gain)
    {
        var peak = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
            peak = Math.Max(peak, Math.Abs(buffer[i]));
        }

        // Layers that add up past full scale are brought down together rather than clipped.
        if (peak > Ceiling)
        {
            var scale = Ceiling / peak;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= scale;
            }
        }
    }
}

/// <summary>One-pole filter helpers shared by the synthesiser and the playback backends.</summary>
public static class OnePole
{
    /// <summary>The smoothing coefficient of a one-pole low-pass with the given cut-off.</summary>
    public static float Coefficient(float cutoff, int rate)
    {
        var c = Math.Clamp(cutoff, 1f, rate * 0.49f);
        return 1f - MathF.Exp(-2f * MathF.PI * c / rate);
    }

    /// <summary>
    /// Two one-pole low-pass stages over interleaved samples, carrying their state per channel in
    /// <paramref name="state"/> (two floats a channel) from one block to the next.
    /// </summary>
    public static void LowPass(Span<float> samples, int channels, float cutoff, int rate, Span<float> state)
    {
        var a = Coefficient(cutoff, rate);
        for (var ch = 0; ch < channels; ch++)
        {
            var s1 = state[ch * 2];
            var s2 = state[(ch * 2) + 1];
            for (var i = ch; i < samples.Length; i += channels)
            {
                s1 += a * (samples[i] - s1);
                s2 += a * (s1 - s2);
                samples[i] = s2;
            }

            state[ch * 2] = s1;
            state[(ch * 2) + 1] = s2;
        }
    }
}
