namespace FourCorners.Game;

/// <summary>PLAY offers the how-to-play guide once before a profile's first match; HOW TO PLAY opens it any time.</summary>
public sealed class GuideOffer
{
    private readonly Profile profile;
    private readonly IPlayStarter play;

    public GuidePanel? guidePanel;

    public GuideOffer(Profile profile, IPlayStarter play)
    {
        this.profile = profile;
        this.play = play;
    }

    /// <summary>The menu's PLAY: the guide first for a newcomer whose match would start, else the match.</summary>
    public void RequestPlay()
    {
        if (play.WouldStart && guidePanel != null && !profile.GuideOffered && NeverPlayed())
        {
            guidePanel.Open(beforeMatch: true);
            return;
        }
        play.Play();
    }

    public void ShowGuide() => guidePanel?.Open(beforeMatch: false);

    // A profile from before the guide existed that has finished matches is not a newcomer.
    private bool NeverPlayed() =>
        profile.FirstPlaces + profile.SecondPlaces + profile.ThirdPlaces == 0 && profile.MatchesSinceRatingPrompt == 0;
}
