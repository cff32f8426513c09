namespace FourCorners.Engine;

/// <summary>
/// Animation controller: named states with clips, integer and boolean parameters, transitions between
/// states, and clip events. Enabling it (re)starts the default state, as an intro flight needs.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> states = new();
    private readonly Dictionary<string, int> ints = new();
    /// <summary>The integer parameter read last and its value, kept in step by <see cref="SetInteger"/>.</summary>
    private string? lastIntName;
    private int lastIntValue;
    private readonly Dictionary<string, bool> bools = new();
    private readonly List<AnimatorTransition> transitions = new();
    private AnimationClip? current;
    private float _stateTime;

    public string? defaultState { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>Time in the current state, in seconds.</summary>
    public float stateTime => _stateTime;
    public string? currentState => current?.name;
    public bool isPlaying => current != null && (current.loop || _stateTime < current.length);
    /// <summary>Play states on the unscaled clock (menus that run while the game is paused).</summary>
    public bool unscaledTime { get; set; }

    public Animator AddState(AnimationClip clip, bool isDefault = false)
    {
        states[clip.name] = clip;
        if (isDefault || defaultState == null) defaultState = clip.name;
        return this;
    }

    public Animator AddTransition(string? from, string to, Func<Animator, bool>? condition, bool atEnd = false)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, condition = condition, atEnd = atEnd });
        transitionsFrom.Clear();
        currentTransitions = null;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays a state from time 0 (layer 0). Unknown names are logged and ignored.</summary>
    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animator on {gameObject.name} has no state '{state}'.");
            return;
        }
        current = clip;
        currentTransitions = null;
        _stateTime = 0f;
        clip.sample?.Invoke(gameObject, 0f);
        FireEvents(clip, -1f, 0f);
    }

    /// <summary>Whether the current state has this name.</summary>
    public bool IsInState(string state) => current != null && current.name == state;

    public void SetInteger(string name, int value)
    {
        ints[name] = value;
        if (name == lastIntName) lastIntValue = value;
    }

    public int GetInteger(string name)
    {
        // Transition conditions ask for the same parameter every frame, under the same string.
        if (ReferenceEquals(name, lastIntName)) return lastIntValue;
        int value = ints.TryGetValue(name, out var v) ? v : 0;
        lastIntName = name;
        lastIntValue = value;
        return value;
    }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected override void OnEnable()
    {
        if (defaultState != null) Play(defaultState);
    }

    /// <summary>Advances playback; called by the engine after the per-frame steps.</summary>
    internal void Advance(float scaledDelta)
    {
        if (current == null)
        {
            // States may be added after the controller was enabled: start the default one then.
            if (defaultState == null) return;
            Play(defaultState);
        }
        float dt = (unscaledTime ? Time.unscaledDeltaTime : scaledDelta) * speed;
        var clip = current!; // only called while a state plays
        float before = _stateTime;
        _stateTime += dt;
        if (clip.loop && clip.length > 0f)
        {
            while (_stateTime >= clip.length)
            {
                FireEvents(clip, before, clip.length);
                _stateTime -= clip.length;
                before = -1f;
            }
            clip.sample?.Invoke(gameObject, _stateTime);
            FireEvents(clip, before, _stateTime);
        }
        else
        {
            float t = Math.Min(_stateTime, clip.length);
            clip.sample?.Invoke(gameObject, t);
            if (before < clip.length || clip.length == 0f) FireEvents(clip, before, t);
        }
        if (current == clip) EvaluateTransitions();
    }

    private void FireEvents(AnimationClip clip, float after, float upTo)
    {
        if (!clip.hasEvents) return;
        var ev = clip.Events;
        for (int i = 0; i < ev.Count; i++)
        {
            var (time, action) = ev[i];
            if (time > after && time <= upTo && current == clip) action(this);
        }
    }

    private void EvaluateTransitions()
    {
        var playing = current!; // only called while a state plays
        var candidates = currentTransitions ??= TransitionsFrom(playing);
        for (int i = 0; i < candidates.Length; i++)
        {
            var tr = candidates[i];
            if (tr.atEnd && (playing.loop || _stateTime < playing.length)) continue;
            if (tr.condition != null && !tr.condition(this)) continue;
            Play(tr.to);
            return;
        }
    }

    // The transitions that may leave each state (from it or from any state, not to itself), in the order
    // they were added; worked out once per state instead of comparing state names every frame.
    private readonly Dictionary<AnimationClip, AnimatorTransition[]> transitionsFrom = new();
    private AnimatorTransition[]? currentTransitions;

    private AnimatorTransition[] TransitionsFrom(AnimationClip clip)
    {
        if (transitionsFrom.TryGetValue(clip, out var list)) return list;
        list = transitions.Where(tr => (tr.from == null || tr.from == clip.name) && tr.to != clip.name).ToArray();
        transitionsFrom[clip] = list;
        return list;
    }
}
