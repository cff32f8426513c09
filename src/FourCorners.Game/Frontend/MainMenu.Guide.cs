using FourCorners.Engine;

namespace FourCorners.Game;

// PLAY offers the how-to-play guide once before a profile's first match; HOW TO PLAY opens it any time.
public sealed partial class MainMenu
{
    public GuidePanel? guidePanel;

    public void RequestPlay()
    {
        bool wouldStart = !isLeaving && profile.Energy >= EnergyPerMatch && SkinPlayable(profile.SelectedSkin);
        if (wouldStart && guidePanel != null && !engine.Profile.GuideOffered && NeverPlayed())
        {
            guidePanel.Open(beforeMatch: true);
            return;
        }
        ButtonPlay();
    }

    public void ShowGuide() => guidePanel?.Open(beforeMatch: false);

    // A profile from before the guide existed that has finished matches is not a newcomer.
    private bool NeverPlayed() =>
        profile.FirstPlaces + profile.SecondPlaces + profile.ThirdPlaces == 0 && profile.MatchesSinceRatingPrompt == 0;
}
