using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The rating prompt: offered on the menu after more than five matches, until rated or declined for good.</summary>
public sealed class RatingPrompt
{
    private readonly GameEngine engine;
    private readonly Profile profile;

    public GameObject? panelRateGame;

    /// <summary>The store page the prompt opens (a configuration value).</summary>
    public string rateGameLink = FrontendConfig.RateGameLink;

    public RatingPrompt(GameEngine engine)
    {
        this.engine = engine;
        profile = engine.Profile;
    }

    /// <summary>At the menu's start: opens the prompt when it is due, and counts the matches from there again.</summary>
    public void OfferIfDue()
    {
        if (profile.MatchesSinceRatingPrompt > 5 && !profile.RatingPromptDone)
        {
            panelRateGame?.SetActive(true);
            profile.MatchesSinceRatingPrompt = 0;
        }
    }

    public void NeverRateGame()
    {
        profile.RatingPromptDone = true;
        panelRateGame?.SetActive(false);
        SoundManager.Click();
    }

    public void LaterRateGame()
    {
        panelRateGame?.SetActive(false);
        SoundManager.Click();
    }

    public void RateGame()
    {
        profile.RatingPromptDone = true;
        panelRateGame?.SetActive(false);
        engine.UrlOpener.Open(rateGameLink);
        SoundManager.Click();
    }
}
