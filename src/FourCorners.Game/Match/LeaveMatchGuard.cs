using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The match's leave controls (EXIT, LEAVE MATCH, the settings' EXIT MATCH): while the match is in play
/// leaving loses it and its Energy, so they ask first; before play (the Energy is given back) and once it
/// has ended they leave at once. Offline the match stands still while the question is up.
/// </summary>
public sealed class LeaveMatchGuard : Behaviour
{
    public GameManager? gm;
    public ConfirmPanel? confirm;

    public void Request()
    {
        var match = gm ?? GameManager.Instance;
        if (match == null) return;
        if (match.statusGame != StatusGame.Playing || confirm == null || !engine.Profile.AskBeforeSpending)
        {
            match.Controls.Leave();
            return;
        }
        bool offline = match.statusNetwork == StatusNetwork.Offline;
        if (offline) engine.MatchClock.Hold(ClockHold.Question);
        confirm.Ask("LEAVE THE MATCH?",
            offline ? "THE MATCH IS LOST AND ITS 3 ENERGY ARE NOT GIVEN BACK." : "YOUR OPPONENT WINS AND THE 3 ENERGY ARE NOT GIVEN BACK.",
            () => { engine.MatchClock.Release(ClockHold.Question); match.Controls.Leave(); },
            () => engine.MatchClock.Release(ClockHold.Question));
    }
}
