namespace FourCorners.Game;

// A fresh profile gets the menu's first-run values when the game starts, whichever scene it starts in
// (a match or the online scene straight from the command line would otherwise read an empty rule and a
// seat count of 0). A value already stored before its marker was written (set by a tool or a test) is kept.
public sealed partial class Profile
{
    public void WriteFirstRunValuesAtLaunch()
    {
        Store.OnceUnder("FirstElo", () =>
        {
            if (Rule == "") Rule = FirstRunRule;
            if (Connection == "") Connection = FirstRunConnection;
            if (Seats == 0) Seats = FirstRunSeats;
            if (Elo == 0) Elo = FirstRunElo;
            // The mode's first-run value (bots) is 0, what an empty profile already reads.
        });
        Store.OnceUnder("FirstEnergy", () => { if (Energy == 0) Energy = FirstRunEnergy; });
        Store.OnceUnder("FirstGold", () => { if (Gold == 0) Gold = FirstRunGold; });
        Store.OnceUnder("FirstDiamond", () => { if (Diamond == 0) Diamond = FirstRunDiamond; });
    }
}
