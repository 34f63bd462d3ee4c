namespace OffroadStunts.Platform.Audio;

/// <summary>The game's sounds, synthesised: no sound files to ship.</summary>
public static class AudioClips
{
    public const int Rate = 22050;

    /// <summary>A short, dry UI click: a fast-decaying 1.6 kHz blip with a little noise on the attack.</summary>
    public static AudioClip Click()
    {
        var s = new float[(int)(Rate * 0.05f)];
        var noise = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Exp(-t * 90f);
            float tone = MathF.Sin(2 * MathF.PI * 1600f * t);
            float hiss = t < 0.004f ? (float)(noise.NextDouble() * 2 - 1) * 0.5f : 0f;
            s[i] = (tone * 0.6f + hiss) * env;
        }
        return new AudioClip("Click", s, Rate);
    }

    /// <summary>A bright two-note chime (E6 then B6) for coins and checkpoints.</summary>
    public static AudioClip PickupChime()
    {
        var s = new float[(int)(Rate * 0.45f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float a = Note(t, 1318.5f, 0f);
            float b = Note(t, 1975.5f, 0.09f);
            s[i] = (a + b) * 0.45f;
        }
        return new AudioClip("PickupChime", s, Rate);

        static float Note(float t, float freq, float start)
        {
            if (t < start)
            {
                return 0f;
            }
            float u = t - start;
            float env = MathF.Min(1f, u * 400f) * MathF.Exp(-u * 9f);
            return env * (MathF.Sin(2 * MathF.PI * freq * u) + 0.3f * MathF.Sin(4 * MathF.PI * freq * u));
        }
    }

    /// <summary>
    /// A loopable engine hum at 55 Hz with its firing harmonics. Each harmonic fits a whole number of cycles
    /// into the clip, so the loop has no click; raise the source's pitch with speed.
    /// </summary>
    public static AudioClip EngineHum()
    {
        const float seconds = 1f;
        var s = new float[(int)(Rate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float v = 0.55f * MathF.Sin(2 * MathF.PI * 55f * t)
                    + 0.25f * MathF.Sin(2 * MathF.PI * 110f * t + 0.5f)
                    + 0.12f * MathF.Sin(2 * MathF.PI * 165f * t + 1.1f)
                    + 0.08f * MathF.Sin(2 * MathF.PI * 330f * t)
                    + 0.06f * MathF.Sin(2 * MathF.PI * 27f * t); // the rumble (27 whole cycles a second)
            s[i] = v * 0.7f;
        }
        return new AudioClip("EngineHum", s, Rate);
    }
}
