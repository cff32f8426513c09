using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Makes the die readable: <see cref="closeUp"/> shows the face that points up on the physical die, live,
/// while it tumbles and once it rests (with the words "ROLLING" or the value read under it), and the
/// seat in turn's row shows the value read (<see cref="seatFaces"/>) from the read until its turn is over or it throws again.
/// </summary>
public sealed class DieReadout : Behaviour
{
    public DieFaceIcon? closeUp;
    public UiText? closeUpCaption;
    public GameObject? closeUpPanel;
    /// <summary>The caption under a read value, by value (made once: the caption is set every frame).</summary>
    private static readonly string[] ThrewCaptions = Enumerable.Range(0, 7).Select(v => "THREW " + v).ToArray();

    /// <summary>One face per seat row, by seat number.</summary>
    public List<DieFaceIcon> seatFaces = new();

    /// <summary>The seat whose throw was read last and its value; the seat is -1 once that throw is over.</summary>
    private int shownSeat = -1, shownValue;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var dice = gm?.dice;
        bool playing = gm != null && gm.statusGame == StatusGame.Playing && dice != null;
        closeUpPanel?.SetActive(playing);
        if (!playing) { shownSeat = -1; ShowSeatValue(-1, 0); return; }

        bool read = dice!.statusDice == StatusDice.End && dice.value >= 1 && dice.value <= 6;
        bool tumbling = dice.statusDice == StatusDice.Rolling || dice.IsThrowUnderway;
        // A read value stands for its seat until that seat's turn is over or it throws again, so a throw
        // that leaves no move (the turn ends at once) can still be seen.
        if (read) { shownSeat = gm!.Turns.SeatInTurn; shownValue = dice.value; }
        else if (tumbling || shownSeat != gm!.Turns.SeatInTurn) shownSeat = -1;

        closeUp?.Show(shownSeat >= 0 ? shownValue : DieFaceIcon.TopFace(dice.transform.rotation));
        if (closeUpCaption != null) closeUpCaption.text = shownSeat >= 0 ? ThrewCaptions[shownValue] : tumbling ? "ROLLING..." : "DIE";
        ShowSeatValue(shownSeat, shownValue);
    }

    private void ShowSeatValue(int seat, int value)
    {
        for (int i = 0; i < seatFaces.Count; i++)
        {
            bool on = i == seat;
            if (seatFaces[i].gameObject.activeSelf != on) seatFaces[i].gameObject.SetActive(on);
            if (on && seatFaces[i].value != value) seatFaces[i].Show(value);
        }
    }
}
