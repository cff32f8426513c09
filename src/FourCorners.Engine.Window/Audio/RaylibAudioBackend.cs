/*
 * Gives each audio clip a small set of Raylib voices, so that the same sound can overlap itself.
 * TryOpen is the way to get an instance, and it returns one only once the device reports ready.
 * Play converts and loads a clip the first time it is heard, keeps the voices in the clip's
 * backendHandle, and on later calls takes the next voice in turn. Dispose walks the list of loaded
 * voices to free them and detach the clips before it closes the device.
 */
using Raylib_cs;

namespace FourCorners.Engine.Window.Audio;

/// <summary>
/// Plays the engine's clips through Raylib's audio device. Opening fails quietly (null) when there is no
/// device, and the engine then stays on its silent backend.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// A fifth overlapping play of one clip cuts off the first, as the voices are reused in a
    /// circle.
    /// </summary>
    private const int VoicesPerClip = 4;
    private readonly EngineLog log;
    /// <summary>
    /// Everything Load has made for this backend; Dispose relies on it to find what to free.
    /// </summary>
    private readonly List<Voices> loaded = new();
    private bool open;

    private sealed class Voices
    {
        public Sound source;
        public Sound[] aliases = [];
        public int next;
        public AudioClip clip = null!; // set where the voices are made
        public RaylibAudioBackend owner = null!; // set where the voices are made
    }

    private RaylibAudioBackend(EngineLog log) { this.log = log; open = true; }

    public static RaylibAudioBackend? TryOpen(EngineLog log)
    {
        if (!SoundOutputLikely())
        {
            log.Info("No sound device; the game stays silent.");
            return null;
        }
        try
        {
            // The device search logs a warning per missing backend; keep the console clean.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            // Logging comes back only after the device search is over, at a level that follows the
            // engine's own log.
            Raylib.SetTraceLogLevel(log.IsEnabled(LogLevel.Debug) ? TraceLogLevel.Info : TraceLogLevel.Error);
            if (ready) return new RaylibAudioBackend(log);
            log.Info("No sound device; the game stays silent.");
        }
        catch (Exception e)
        {
            log.Info($"Sound is off: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// On Linux, whether a sound card or a sound server exists. Without either, opening the device only
    /// makes the sound library print errors, so we stay silent at once.
    /// </summary>
    public static bool SoundOutputLikely()
    {
        // Other systems get no check here; for them InitAudioDevice decides.
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            const string cards = "/proc/asound/cards";
            if (!File.Exists(cards)) return false;
            var text = File.ReadAllText(cards);
            // The cards file can exist and still list nothing, so its text is checked as well. A
            // file that cannot be read counts as no sound output.
            return text.Trim().Length > 0 && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public bool IsAvailable => open;

    public void Play(AudioClip clip, float volume)
    {
        if (!open || clip == null || clip.samples.Length == 0) return;
        try
        {
            // A handle that is missing or belongs to another backend instance leads to a fresh
            // load. If Load throws, the handle stays unset and the next Play tries again.
            if (clip.backendHandle is not Voices v || v.owner != this)
            {
                v = Load(clip);
                v.clip = clip; v.owner = this;
                clip.backendHandle = v;
                loaded.Add(v);
            }
            var sound = v.aliases[v.next];
            v.next = (v.next + 1) % v.aliases.Length;
            // The voice may still be sounding from an earlier turn, so it is stopped before it is
            // started again.
            Raylib.StopSound(sound);
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(sound);
        }
        catch (Exception e)
        {
            log.Warning($"Could not play '{clip.name}': {e.Message}");
        }
    }

    private static Voices Load(AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        // Clamping first keeps loud samples from overflowing the 16-bit range: 1.5 becomes 32767,
        // while 0.5 becomes 16383 after truncation.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32767f);
        Sound source;
        // The native call reads through a raw pointer, so the array is pinned to keep the garbage
        // collector from moving it.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var aliases = new Sound[VoicesPerClip];
        // Slot 0 is the source itself and the others are aliases that share its sample data, which
        // is why Dispose starts its alias loop at 1.
        aliases[0] = source;
        for (int i = 1; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(source);
        return new Voices { source = source, aliases = aliases };
    }

    public void SetMasterVolume(float volume)
    {
        if (open) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (!open) return;
        // Cleared first, so that Play and SetMasterVolume do nothing from here on and a second
        // Dispose returns at once.
        open = false;
        foreach (var v in loaded)
        {
            // Aliases go before the source whose data they share, and the device closes only after
            // all sounds are unloaded.
            for (int i = 1; i < v.aliases.Length; i++) Raylib.UnloadSoundAlias(v.aliases[i]);
            Raylib.UnloadSound(v.source);
            v.clip.backendHandle = null;
        }
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
