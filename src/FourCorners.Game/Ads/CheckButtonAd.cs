using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Keeps a watch-a-video button enabled only while a rewarded video is ready, and tints its status image.</summary>
public sealed class CheckButtonAd : Behaviour
{
    public UiButton button;
    public UiImage statusRewardAd;
    public Color redColor = new(0.92f, 0.34f, 0.34f);
    public Color greenColor = new(0.15f, 0.68f, 0.38f);
    public float time;

    protected override void Awake() => button ??= GetComponent<UiButton>();

    protected override void Update()
    {
        time += Time.deltaTime;
        bool refreshed = false;
        if (time > 0.2f)
        {
            if (button != null) button.interactable = IsVideoReady;
            time = 0f;
            refreshed = true;
        }
        // Tinting on the refresh as well keeps the image right at frame rates whose steps skip 0.18..0.2 s.
        if (statusRewardAd != null && (time > 0.18f || refreshed))
            statusRewardAd.color = IsVideoReady ? greenColor : redColor;
    }

    private bool IsVideoReady => Store.GetString("RequestRewardAds") == "OK";
}
