using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The skin showroom: horizontal swipes (and the arrow keys) step through the 22 skins, store the choice as
/// "IDSkinBody", show only the chosen model and glide the menu camera to it.
/// </summary>
public sealed class SkinMainMenu : Behaviour
{
    public const int SkinCount = 22;

    public Swipe? swipe;
    public Transform? listSkin;
    public CameraFollow? cameraFollow;
    public int idHandle;

    /// <summary>Label naming the skin on show ("SKIN 8 / 22").</summary>
    public UiText? skinNumberText;

    /// <summary>The on-screen arrows; the arrow keys act only while the matching one could be pressed.</summary>
    public UiButton buttonPrevious = null!, buttonNext = null!; // filled when the object is built, before any use

    protected override void Start()
    {
        swipe = GetComponent<Swipe>();
        int selected = engine.Profile.SelectedSkin;
        if (selected < 0 || selected >= SkinCount)
        {
            Log.Warning($"Stored skin {selected} is not 0 to {SkinCount - 1}; showing skin 0.");
            selected = 0;
            engine.Profile.SelectedSkin = 0;
        }
        idHandle = selected;
        ShowOnly(selected);
        PointCameraAt(selected);
    }

    protected override void Update()
    {
        // Arrow keys step like swipes, except while a text field takes the keyboard.
        bool typing = engine.Ui.Focused != null;
        if (swipe != null && swipe.isEventHandleRight)
        {
            swipe.isEventHandleRight = false;
            Next();
        }
        else if (!typing && engine.Input.GetKeyDown(Key.Right) && KeyReaches(buttonNext)) Next();

        if (swipe != null && swipe.isEventHandleLeft)
        {
            swipe.isEventHandleLeft = false;
            Previous();
        }
        else if (!typing && engine.Input.GetKeyDown(Key.Left) && KeyReaches(buttonPrevious)) Previous();
    }

    // A panel, a fade or an ad over the showroom takes the keys as it takes the clicks, so the skin
    // behind the shop or the settings never changes unseen.
    private bool KeyReaches(UiButton arrow) => arrow == null || engine.Ui.CanPress(arrow);

    /// <summary>The next skin, 0 after the last one.</summary>
    public void Next()
    {
        int a = engine.Profile.SelectedSkin + 1;
        Select(a >= SkinCount ? 0 : a);
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>The previous skin, the last one before 0.</summary>
    public void Previous()
    {
        int a = engine.Profile.SelectedSkin - 1;
        Select(a < 0 || a >= SkinCount ? SkinCount - 1 : a);
        SoundManager.Instance?.PlayClickRight();
    }

    public void Select(int a)
    {
        idHandle = a;
        engine.Profile.SelectedSkin = a;
        ShowOnly(a);
        PointCameraAt(a);
    }

    private void ShowOnly(int selected)
    {
        if (skinNumberText != null) skinNumberText.text = $"SKIN {selected + 1} / {SkinCount}";
        if (listSkin == null) return;
        for (int i = 0; i < listSkin.childCount && i < SkinCount; i++)
            listSkin.GetChild(i).gameObject.SetActive(i == selected);
    }

    private void PointCameraAt(int index)
    {
        if (cameraFollow == null || listSkin == null || index < 0 || index >= listSkin.childCount) return;
        var point = listSkin.GetChild(index).Find("ParentCamera");
        if (point == null) return;
        cameraFollow.glideTarget = point;
        cameraFollow.time4 = 0f;
    }
}
