#nullable enable
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Marks a cover that holds the whole screen while it is up: a modal panel's dimmed back, the pause panel,
/// a fade. Notices that must not pop up over another panel ask <see cref="AnyUp"/> first.
/// </summary>
public sealed class ModalCover : Behaviour
{
    /// <summary>The cover's image; a fade is up only while its image is drawn and not yet clear.</summary>
    public UiImage? image;

    public bool IsUp => gameObject.activeInHierarchy && (image == null || (image.enabled && image.color.a > 0f));

    public static ModalCover Attach(GameObject obj)
    {
        var cover = obj.AddComponent<ModalCover>();
        cover.image = obj.GetComponent<UiImage>();
        return cover;
    }

    /// <summary>True while any cover other than <paramref name="except"/> is up, or a full-window ad is on screen.</summary>
    public static bool AnyUp(GameEngine engine, GameObject? except, List<ModalCover> coversScratch, List<UiCanvas> canvasScratch)
    {
        engine.FindObjectsOfType(coversScratch);
        foreach (var cover in coversScratch)
            if (cover.gameObject != except && cover.IsUp) return true;
        // The ads draw their full-window interstitials and videos on a canvas of their own, above all else.
        engine.FindObjectsOfType(canvasScratch);
        foreach (var canvas in canvasScratch)
            if (canvas.sortingOrder >= LocalAdsService.OverlaySortingOrder) return true;
        return false;
    }
}
