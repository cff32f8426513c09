using System.Globalization;

namespace FourCorners.Game;

/// <summary>
/// The free way back to a match: while Energy is below the cost of one match, one Energy comes back every
/// <see cref="SecondsPerEnergy"/> of wall-clock time, up to that cost (never above it), whether or not a
/// video or Diamonds can be had. The start of the running refill is kept in the profile as Unix seconds
/// (<see cref="Profile.EnergyRefillSince"/>), so time spent with the game closed counts too.
/// </summary>
public static class EnergyRefill
{
    public const int SecondsPerEnergy = 5 * 60;
    public static int Target => MenuPrices.EnergyPerMatch;

    /// <summary>
    /// Brings the refill up to <paramref name="now"/>: grants the Energy that is due and returns the
    /// seconds until the next one, or null when Energy is at the match cost or above (no refill runs).
    /// </summary>
    public static int? Apply(Profile profile, DateTime now)
    {
        int energy = profile.Energy;
        long nowSeconds = UnixSeconds(now);
        if (energy >= Target)
        {
            if (profile.EnergyRefillSince != "") profile.EnergyRefillSince = "";
            return null;
        }
        long since = ReadSince(profile, nowSeconds);
        long due = (nowSeconds - since) / SecondsPerEnergy;
        if (due > 0)
        {
            int granted = (int)Math.Min(due, Target - energy);
            energy += granted;
            profile.Energy = energy;
            since += granted * (long)SecondsPerEnergy;
        }
        if (energy >= Target)
        {
            profile.EnergyRefillSince = "";
            return null;
        }
        profile.EnergyRefillSince = since.ToString(CultureInfo.InvariantCulture);
        return (int)(since + SecondsPerEnergy - nowSeconds);
    }

    /// <summary>The refill's start; a missing, damaged or future value (the clock was set back) starts it now.</summary>
    private static long ReadSince(Profile profile, long nowSeconds)
    {
        if (long.TryParse(profile.EnergyRefillSince, NumberStyles.Integer, CultureInfo.InvariantCulture, out long since)
            && since <= nowSeconds)
            return since;
        return nowSeconds;
    }

    private static long UnixSeconds(DateTime now) => new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>"+1 ENERGY IN 4:05" for the seconds left, or "" when no refill runs.</summary>
    public static string Caption(int? secondsLeft) =>
        secondsLeft is int s ? $"+1 ENERGY IN {s / 60}:{s % 60:00}" : "";
}
