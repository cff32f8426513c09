/*
 * Checks that the profile reads and writes a key-value store under fixed keys and in a fixed form,
 * and that its amounts stay within a range. Two tables feed the larger theories: a row carries a
 * key, a value and the delegates that read or change it, so one test body serves many properties.
 * The other tests cover volume, flags, first-run values and the session state that must stay out
 * of the store. Each test makes its own in-memory store, so they can run in any order.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.ProfileValues;

using Profile = FourCorners.Game.Profile;

/// <summary>
/// Keys are spelled out as literals, not taken from Profile, so a key renamed there fails its row
/// here instead of silently orphaning the values that players already hold.
/// </summary>
public class ProfileTests
{
    /// <summary>Every accessor, with the key and type an existing profile holds it under.</summary>
    public static TheoryData<string, object, Func<Profile, object>, Action<Profile>> StoredValues => new()
    {
        { "Gold", 1234, p => p.Gold, p => p.Gold = 1234 },
        { "Diamond", 77, p => p.Diamond, p => p.Diamond = 77 },
        { "Energy", 61, p => p.Energy, p => p.Energy = 61 },
        { "EnergyRefillSince", "1798000000", p => p.EnergyRefillSince, p => p.EnergyRefillSince = "1798000000" },
        { "Elo", -20, p => p.Elo, p => p.Elo = -20 },
        { "Number1st", 3, p => p.FirstPlaces, p => p.FirstPlaces = 3 },
        { "Number2nd", 4, p => p.SecondPlaces, p => p.SecondPlaces = 4 },
        { "Number3rd", 5, p => p.ThirdPlaces, p => p.ThirdPlaces = 5 },
        { "NamePlayer", "Ann", p => p.PlayerName, p => p.PlayerName = "Ann" },
        { "FirstPlayername", true, p => p.NameChosen, p => p.NameChosen = true },
        { "IDSkinBody", 9, p => p.SelectedSkin, p => p.SelectedSkin = 9 },
        { "SkinBody7", true, p => p.IsSkinOwned(7), p => p.SetSkinOwned(7, true) },
        { "SkinBodyBuyDiamondAndGold11", true, p => p.IsSkinSoldForGold(11), p => p.SetSkinSoldForGold(11, true) },
        { "TimeIDTry12", -1, p => p.GetSkinTrial(12), p => p.SetSkinTrial(12, -1) },
        { "Rule", "International", p => p.Rule, p => p.Rule = "International" },
        { "ModeGame", 1, p => p.Mode, p => p.Mode = Profile.ModeFriends },
        { "TypeConnection", "Online", p => p.Connection, p => p.Connection = Profile.OnlineConnection },
        { "SizeRoom", 3, p => p.Seats, p => p.Seats = 3 },
        { "ModeGame2", "ZandorTypeGamePVPRuleVietnamSizeRoom2", p => p.MatchmakingKey, p => p.MatchmakingKey = "ZandorTypeGamePVPRuleVietnamSizeRoom2" },
        { "Sound", true, p => p.SoundOn, p => p.SoundOn = true },
        { "SoundSlider", 0.25f, p => p.Volume, p => p.Volume = 0.25f },
        { "Quality", 4, p => p.Quality, p => p.Quality = 4 },
        { "ScaleRender", 0.8f, p => p.RenderScale, p => p.RenderScale = 0.8f },
        { "Deco", 2, p => p.Decoration, p => p.Decoration = 2 },
        { "WaterEffect", 1, p => p.WaterEffect, p => p.WaterEffect = 1 },
        { "SlowFrameOffer", "Kept", p => p.SlowFrameOffer, p => p.SlowFrameOffer = "Kept" },
        { "SkipConfirmations", true, p => p.SkipConfirmations, p => p.SkipConfirmations = true },
        { "FastMoves", true, p => p.FastMoves, p => p.FastMoves = true },
        { "GuideOffered", true, p => p.GuideOffered, p => p.GuideOffered = true },
        { "CountRateGame", 6, p => p.MatchesSinceRatingPrompt, p => p.MatchesSinceRatingPrompt = 6 },
        { "RateGame", true, p => p.RatingPromptDone, p => p.RatingPromptDone = true },
        { "IDGamePopupAds", 18, p => p.PromotedGameIndex, p => p.PromotedGameIndex = 18 },
    };

    /// <summary>
    /// Stores a value by its runtime type without going through Profile, so the read check does not
    /// lean on the setters. A type outside these four matches no case and writes nothing; a row
    /// with such a type needs its own case.
    /// </summary>
    private static void WriteRaw(IKeyValueStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            // Flags are kept as text, not as numbers: true becomes "OK" and false the empty
            // string.
            case bool b: store.SetString(key, b ? "OK" : ""); break;
        }
    }

    /// <summary>
    /// Reading and writing use separate stores, so a getter and setter that share one wrong key
    /// cannot agree with each other and pass. A row's value has to differ from what the property
    /// gives on an empty store, or the read half proves nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredValues))]
    public void An_existing_profile_reads_through_its_accessor_and_a_write_lands_under_the_same_key(
        string key, object value, Func<Profile, object> read, Action<Profile> write)
    {
        var old = new InMemoryKeyValueStore();
        WriteRaw(old, key, value);
        Assert.Equal(value, read(new Profile(old)));

        var written = new InMemoryKeyValueStore();
        write(new Profile(written));
        // Single also fails when a setter writes a second key besides its own.
        Assert.Equal(key, Assert.Single(written.Snapshot).Key);
        // The snapshot holds the raw form, so a flag is compared with its text. This works because
        // the flag rows all use true; a row with false would have to expect the empty string.
        Assert.Equal(value is bool ? "OK" : value, written.Snapshot[key]);
    }

    /// <summary>Amounts a damaged or edited file may hold, and what the game reads and then keeps after a change.</summary>
    public static TheoryData<string, int, Func<Profile, int>, Action<Profile>, int, int> OutOfRangeValues => new()
    {
        { "Diamond", -1, p => p.Diamond, p => p.Diamond += 50, 0, 50 },
        { "Energy", -5, p => p.Energy, p => p.Energy -= 3, 0, 0 },
        { "Gold", int.MaxValue, p => p.Gold, p => p.Gold += 500, Profile.MaxAmount, Profile.MaxAmount },
        { "Gold", int.MinValue, p => p.Gold, p => p.Gold += 500, 0, 500 },
        { "Number1st", -7, p => p.FirstPlaces, p => p.FirstPlaces++, 0, 1 },
        { "Elo", int.MinValue, p => p.Elo, p => p.Elo -= 8, -Profile.EloLimit, -Profile.EloLimit },
        { "Elo", int.MaxValue, p => p.Elo, p => p.Elo += 15, Profile.EloLimit, Profile.EloLimit },
    };

    /// <summary>
    /// The change goes through the property, so it starts from the amount as read, not as stored.
    /// Energy stored as -5 reads 0, and taking 3 away leaves 0. Gold stored as int.MaxValue reads
    /// MaxAmount, and adding 500 leaves MaxAmount instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeValues))]
    public void A_stored_amount_out_of_range_reads_within_it_and_a_change_never_wraps(
        string key, int stored, Func<Profile, int> read, Action<Profile> change, int shown, int after)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(key, stored);
        var profile = new Profile(store);
        Assert.Equal(shown, read(profile));
        change(profile);
        Assert.Equal(after, read(profile));
        // The raw number is checked as well: the limit has to be applied to what is written, not
        // only to what is read back.
        Assert.Equal(after, store.GetInt(key));
    }

    /// <summary>
    /// NaN has a row of its own because it is false in every ordered comparison, so a clamp built
    /// on comparisons alone can let it through. Here it has to read as full volume.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(7.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void A_stored_volume_reads_between_silence_and_full(float stored, float read)
    {
        var store = new InMemoryKeyValueStore();
        store.SetFloat("SoundSlider", stored);
        Assert.Equal(read, new Profile(store).Volume);
    }

    /// <summary>
    /// The comparison is case-sensitive: "ok" in small letters does not count as set.
    /// </summary>
    [Fact]
    public void A_flag_holding_anything_but_OK_reads_no_and_clearing_writes_the_empty_string()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString("Sound", "ok");
        var profile = new Profile(store);
        Assert.False(profile.SoundOn);
        profile.SoundOn = true;
        profile.SoundOn = false;
        Assert.Equal("", store.GetString("Sound"));
    }

    /// <summary>
    /// The same four writers run twice over one store. The second round uses a new Profile, so
    /// whatever stops them from writing again must lie in the store, in the marker keys, and not in
    /// the object.
    /// </summary>
    [Fact]
    public void First_run_values_are_written_once_and_a_value_spent_to_zero_stays_zero()
    {
        var store = new InMemoryKeyValueStore();
        var profile = new Profile(store);
        profile.WriteMenuFirstRunValues();
        profile.WriteSettingsFirstRunValues();
        profile.WriteVolumeFirstRunValue();
        profile.WritePromotedGameFirstRunValue(20);
        Assert.Equal((15000, 50, 15, 1000), (profile.Gold, profile.Diamond, profile.Energy, profile.Elo));
        Assert.Equal(("Vietnam", 0, "Offline", 2), (profile.Rule, profile.Mode, profile.Connection, profile.Seats));
        Assert.Equal((1, 0.65f, 1, 0, true, 1f), (profile.Quality, profile.RenderScale, profile.Decoration,
            profile.WaterEffect, profile.SoundOn, profile.Volume));
        // The writer was given 20 and leaves 19, one less than its argument.
        Assert.Equal(19, profile.PromotedGameIndex);
        foreach (var marker in new[] { "FirstElo", "FirstEnergy", "FirstGold", "FirstDiamond", "FirstQuality",
                     "FirstDeco", "FirstWaterEffect", "FirstSound", "FirstSoundSlider", "FirstIDGamePopupAds" })
            Assert.Equal("OK", store.GetString(marker));

        // Zero, false and silence are the values that a test for "not set yet" would confuse with
        // a missing entry, so they show that the markers decide and not the values.
        profile.Gold = 0;
        profile.SoundOn = false;
        profile.Volume = 0f;
        profile.PromotedGameIndex = 3;
        var again = new Profile(store);
        again.WriteMenuFirstRunValues();
        again.WriteSettingsFirstRunValues();
        again.WriteVolumeFirstRunValue();
        again.WritePromotedGameFirstRunValue(20);
        Assert.Equal((0, false, 0f, 3), (again.Gold, again.SoundOn, again.Volume, again.PromotedGameIndex));
    }

    /// <summary>
    /// The same scene is loaded once before and once after the session is changed, so anything a
    /// load resets would show up.
    /// </summary>
    [Fact]
    public void Session_memory_survives_scene_loads_belongs_to_one_engine_and_never_reaches_the_profile()
    {
        var store = new InMemoryKeyValueStore();
        var engine = new GameEngine(new EngineOptions { Store = store });
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(MainMenuScene.Name);
        engine.Session.NextVideoGrant = RewardedVideoGrant.MatchCoinsAgain;
        engine.Session.VideoRewardEarned = true;

        engine.Scenes.LoadNow(MainMenuScene.Name);
        Assert.Equal(RewardedVideoGrant.MatchCoinsAgain, engine.Session.NextVideoGrant);
        Assert.True(engine.Session.VideoRewardEarned);
        Assert.Same(engine.Profile, engine.Profile);
        Assert.DoesNotContain(store.Snapshot.Keys, k => k is "VideoAdRewarded" or "SuccessLoadAds" or "RequestAds" or "RequestRewardAds");

        // This engine is made after the first one's session was changed; finding Coins here shows
        // that the state belongs to the engine and is not static.
        var other = new GameEngine(new EngineOptions());
        Assert.Equal(RewardedVideoGrant.Coins, other.Session.NextVideoGrant);
        Assert.NotSame(engine.Profile, other.Profile);
    }
}
