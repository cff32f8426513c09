using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Keeps a watch-a-video button enabled only while a rewarded video is ready, tints its status image and,
/// with a reason label, says why the button is off ("LOADING A VIDEO..." or "NO VIDEO RIGHT NOW").
/// </summary>
public sealed class CheckButtonAd : Behaviour
{
    public const string ReasonLoading = "LOADING A VIDEO...";
    public const string ReasonUnavailable = "NO VIDEO RIGHT NOW";

    public UiButton? button;
    public UiImage? statusRewardAd;
    public Color redColor = new(0.92f, 0.34f, 0.34f);
    public Color greenColor = new(0.15f, 0.68f, 0.38f);
    public float time;

    /// <summary>Optional label that names why the button is off; empty while a video is ready.</summary>
    public UiText? reasonText;

    /// <summary>
    /// What the button needs besides a video (a skin that can be tried, a bonus not yet paid); while it is
    /// false the button stays off and no reason is shown, since a video would not help.
    /// </summary>
    public Func<bool>? alsoRequired;

    protected override void Awake() => button ??= GetComponent<UiButton>();

    /// <summary>Puts the behaviour on a video button, with its reason label at <paramref name="offset"/> from the button's centre.</summary>
    public static CheckButtonAd Attach(UiButton button, System.Numerics.Vector2 offset, Func<bool>? alsoRequired = null)
    {
        var check = button.gameObject.AddComponent<CheckButtonAd>();
        check.button = button;
        check.alsoRequired = alsoRequired;
        check.reasonText = MenuUi.Label(button.transform, "TextReason", "", new System.Numerics.Vector2(0.5f, 0.5f), offset,
            new System.Numerics.Vector2(400, 20), 14, color: new Color(1f, 0.8f, 0.6f), bold: true);
        return check;
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        time += Time.deltaTime;
        bool refreshed = false;
        if (time > 0.2f)
        {
            Refresh();
            time = 0f;
            refreshed = true;
        }
        // Tinting on the refresh as well keeps the image right at frame rates whose steps skip 0.18..0.2 s.
        if (statusRewardAd != null && (time > 0.18f || refreshed))
            statusRewardAd.color = IsVideoReady ? greenColor : redColor;
    }

    private void Refresh()
    {
        bool wanted = alsoRequired == null || alsoRequired();
        bool ready = IsVideoReady;
        if (button != null) button.interactable = ready && wanted;
        if (reasonText != null) reasonText.text = ready || !wanted ? "" : Reason();
    }

    private bool IsVideoReady => engine.Session.RewardedVideoLoaded;

    private static string Reason() =>
        AdManager.Instance?.RewardedState == RewardedVideoState.Loading ? ReasonLoading : ReasonUnavailable;
}
