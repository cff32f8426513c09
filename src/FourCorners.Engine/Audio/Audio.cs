namespace FourCorners.Engine;

/// <summary>A sound: mono samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;

    /// <summary>Backend data (uploaded sound), owned by the audio backend.</summary>
    internal object? backendHandle;
}

/// <summary>Where sounds are actually played. The silent backend is used headless or when no device opens.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    void Play(AudioClip clip, float volume);
    void SetMasterVolume(float volume);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public void Play(AudioClip clip, float volume) { }
    public void SetMasterVolume(float volume) { }
}

/// <summary>The engine's audio: the global listener volume and the backend.</summary>
public sealed class AudioSystem
{
    private float _listenerVolume = 1f;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; set; }

    /// <summary>Global listener volume, 0 to 1.</summary>
    public float listenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(_listenerVolume);
        }
    }

    /// <summary>Every sound requested, with its effective volume (tests look at it).</summary>
    public List<(string clip, float volume)> History { get; } = new();

    internal void Play(AudioClip clip, float volume)
    {
        if (clip == null) return;
        if (History.Count > 256) History.RemoveRange(0, 128);
        History.Add((clip.name, volume * _listenerVolume));
        if (volume > 0f) Backend.Play(clip, volume);
    }
}

/// <summary>Plays clips from an object.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip { get; set; }
    public bool mute { get; set; }
    public float volume { get; set; } = 1f;
    public bool playOnAwake { get; set; }

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play() { if (clip != null) PlayOneShot(clip); }

    public void PlayOneShot(AudioClip c)
    {
        if (c == null || !isActiveAndEnabled) return;
        engine.Audio.Play(c, mute ? 0f : volume);
    }
}
