namespace FourCorners.Engine;

/// <summary>
/// A code-driven clip: a sampler that poses the animated object at a time, a length, looping, and
/// events that call a method when playback passes a point.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(float time, Action<Animator> action)> events = new();

    public AnimationClip(string name, float length, Action<GameObject, float>? sample = null, bool loop = false)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        this.sample = sample;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    /// <summary>Poses the animator's object at a time in seconds from the clip's start.</summary>
    public Action<GameObject, float>? sample { get; }

    public IReadOnlyList<(float time, Action<Animator> action)> Events => events;
    internal bool hasEvents => events.Count > 0;

    /// <summary>Adds an event at <paramref name="time"/> seconds (clamped to the clip).</summary>
    public AnimationClip AddEvent(float time, Action<Animator> action)
    {
        events.Add((Math.Clamp(time, 0f, length), action));
        events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }
}

/// <summary>A rule that moves the animator to another state when its condition holds.</summary>
public sealed class AnimatorTransition
{
    /// <summary>State this applies from; null means from any state.</summary>
    public string? from;
    public string to = "";
    public Func<Animator, bool>? condition;
    /// <summary>Only once the current clip has played to its end (non-looping clips).</summary>
    public bool atEnd;
}
