using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The pop-up that promotes one of our other games each time its scene starts, moving on to the next game
/// every time (the first run starts at the last game; entry 18 is never shown by the pop-up).
/// </summary>
public sealed class PopupAds : Behaviour
{
    public List<Texture> listCover = new();
    public List<string> listNameGame = new();
    /// <summary>Store link of game i at index i.</summary>
    public List<string> listLinkGame = new();
    public UiImage? coverImage;
    public UiText? nameGameText;
    public UiButton? buttonLinkToGooglePlay;

    /// <summary>The game shown this time, or -1.</summary>
    public int shownIdGame { get; private set; } = -1;

    protected override void Start()
    {
        if (listCover.Count == 0) return; // no games configured: nothing to show or advance
        engine.Profile.WritePromotedGameFirstRunValue(listCover.Count);
        int i = engine.Profile.PromotedGameIndex;
        // A stored index the list no longer reaches (it became shorter, or the value was damaged) starts again at 0.
        if (i < 0 || i >= listCover.Count) i = 0;
        shownIdGame = i;

        if (coverImage != null) coverImage.sprite = listCover[i];
        if (nameGameText != null) nameGameText.text = i < listNameGame.Count ? listNameGame[i] : "";
        if (buttonLinkToGooglePlay != null)
        {
            buttonLinkToGooglePlay.onClick.RemoveAllListeners();
            buttonLinkToGooglePlay.onClick.AddListener(() => LinkToGooglePlay(i));
        }

        int next = i + 1;
        if (next == 18) next = 19;
        if (next > listCover.Count - 1) next = 0;
        engine.Profile.PromotedGameIndex = next;
    }

    /// <summary>Opens the store page of game <paramref name="idGame"/>; an index outside the table opens nothing.</summary>
    public void LinkToGooglePlay(int idGame)
    {
        if (idGame >= 0 && idGame < listLinkGame.Count) engine.UrlOpener.Open(listLinkGame[idGame]);
    }

    /// <summary>Handler of the pop-up's close control.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }
}
