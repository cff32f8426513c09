using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The interface-sound player: one object that survives scene loads and plays the click.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance
    {
        get => Singleton<SoundManager>.Instance;
        set => Singleton<SoundManager>.Instance = value;
    }

    public AudioClip clickRight = null!; // filled when the object is built, before any use
    public AudioClip clickWrong = null!; // filled when the object is built, before any use
    public Template soundGunHit = null!, soundJump = null!, soundCoin = null!; // filled when the object is built, before any use
    private AudioSource? audioSource;

    public AudioSource? Source => audioSource;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        audioSource = GetComponent<AudioSource>();
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The interface click of the engine in use, when it has a sound player.</summary>
    public static void Click() => Instance?.PlayClickRight();

    public void PlayClickRight()
    {
        if (audioSource != null) audioSource.PlayOneShot(clickRight);
    }

    public void PlayClickWrong()
    {
        if (audioSource != null) audioSource.PlayOneShot(clickWrong);
    }

    public void PlaySoundJump() => PlayCopy(soundJump);
    public void PlaySoundGunHit() => PlayCopy(soundGunHit);
    public void PlaySoundCoin() => PlayCopy(soundCoin);

    private void PlayCopy(Template template)
    {
        if (template == null) return;
        var copy = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var source = copy.GetComponent<AudioSource>();
        if (source != null)
        {
            if (audioSource != null && audioSource.mute) source.mute = true;
            source.Play();
        }
        Destroy(copy, 1f);
    }

    public void Mute() { if (audioSource != null) audioSource.mute = true; }
    public void Normal() { if (audioSource != null) audioSource.mute = false; }
}
