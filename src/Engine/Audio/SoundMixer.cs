namespace MergeDefense.Engine.Audio;

/// <summary>
/// Decides whether a sound effect may start and how loud, so a crowded battle never clips or drones: each sound has
/// a limit on voices playing at once, a shortest gap between two starts and its own volume (frequent sounds are
/// quieter); and the volumes of all voices playing together never add up past <see cref="Headroom"/>. The clips peak
/// below full scale, so a sum of at most 1 can never clip. The mixer only keeps the books; the caller plays.
/// </summary>
public sealed class SoundMixer
{
    /// <summary>The limits of one sound.</summary>
    /// <param name="MaxVoices">Most voices of the sound playing at once.</param>
    /// <param name="MinGap">Shortest time between two starts of the sound, in seconds.</param>
    /// <param name="Volume">The sound's own volume, 0 to 1.</param>
    public readonly record struct Rule(int MaxVoices, float MinGap, float Volume);

    /// <summary>The rule of a sound without one of its own.</summary>
    public static readonly Rule DefaultRule = new(2, 0.05f, 0.8f);

    /// <summary>A start quieter than this is not worth playing: the request is refused instead.</summary>
    public const float MinGain = 0.1f;

    private readonly Dictionary<string, Rule> rules = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> lastStart = new(StringComparer.Ordinal);
    private readonly List<(string Name, double End, float Gain)> playing = new();

    /// <summary>Most total volume of the voices playing together.</summary>
    public float Headroom { get; set; } = 1f;

    /// <summary>Sum of the volumes of the voices playing at <paramref name="now"/>.</summary>
    public float TotalGain(double now)
    {
        Prune(now);
        float sum = 0;
        foreach (var p in playing)
        {
            sum += p.Gain;
        }

        return sum;
    }

    /// <summary>Voices of <paramref name="name"/> playing at <paramref name="now"/>.</summary>
    public int Voices(string name, double now)
    {
        Prune(now);
        int n = 0;
        foreach (var p in playing)
        {
            if (p.Name == name)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Sets the limits of <paramref name="name"/>.</summary>
    public void SetRule(string name, Rule rule) =>
        rules[name] = rule with { MaxVoices = Math.Max(1, rule.MaxVoices), MinGap = Math.Max(0, rule.MinGap), Volume = Math.Clamp(rule.Volume, 0f, 1f) };

    /// <summary>The limits of <paramref name="name"/>.</summary>
    public Rule RuleOf(string name) => rules.TryGetValue(name, out var r) ? r : DefaultRule;

    /// <summary>
    /// Asks to start <paramref name="name"/>, <paramref name="length"/> seconds long, at <paramref name="now"/> (a clock
    /// that runs on through pauses). Returns the volume to play it at, or 0 when it must not start.
    /// </summary>
    public float Request(string name, float length, double now)
    {
        Prune(now);
        var rule = RuleOf(name);
        if (rule.Volume <= 0)
        {
            return 0;
        }

        if (lastStart.TryGetValue(name, out double last) && now - last < rule.MinGap)
        {
            return 0;
        }

        int mine = 0;
        float used = 0;
        foreach (var p in playing)
        {
            used += p.Gain;
            if (p.Name == name)
            {
                mine++;
            }
        }

        if (mine >= rule.MaxVoices)
        {
            return 0;
        }

        // what is left under the headroom; a crowded mix plays the newcomer quieter, or not at all
        float gain = Math.Min(rule.Volume, Headroom - used);
        if (gain < MinGain)
        {
            return 0;
        }

        lastStart[name] = now;
        playing.Add((name, now + Math.Max(0.01f, length), gain));
        return gain;
    }

    /// <summary>Forgets every voice (the sound was switched off, or the device went away).</summary>
    public void Clear()
    {
        playing.Clear();
        lastStart.Clear();
    }

    private void Prune(double now)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (playing[i].End <= now)
            {
                playing.RemoveAt(i);
            }
        }
    }
}
