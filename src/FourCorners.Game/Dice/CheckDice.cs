using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The reading volume above the die tray: once the die has rested long enough, the face trigger inside
/// it gives the value of the throw.
/// </summary>
public sealed partial class CheckDice : Behaviour
{
    public Dice? dice;
    /// <summary>Physics time during which the die was slow enough to be read (shared by every collider inside).</summary>
    public float timeCheck;

    // Times in the die's physics time, which a fast throw (DieTempo) runs faster than game time.
    /// <summary>Linear speed below which the die counts as resting.</summary>
    public float maxSpeedRead = 0.1f;
    /// <summary>Rest needed before a face is read.</summary>
    public float timeRead = 0.2f;

    /// <summary>Unbroken rest without a read; a die cocked against a wall shows no face and is thrown again.</summary>
    public float timeStuck;
    public float maxTimeStuck = 1f;
    /// <summary>Re-throws of a die that came to rest with no face in the volume (read by tests and tools).</summary>
    public int countStuckRethrow;
    /// <summary>Re-throws before the first read because the collider examined carried no face.</summary>
    public int countNoFaceRethrow;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null) dice = gm.dice;
    }

    protected override void Update()
    {
        // The die may register itself after this volume started.
        if (dice == null)
        {
            var gm = GameManager.Instance;
            if (gm != null && gm.dice != null) dice = gm.dice;
        }
        if (OnlineMatch.IsOnline) UpdateAcknowledgementOnline();
    }

    protected override void FixedUpdate()
    {
        if (OnlineMatch.IsOnline) { FixedUpdateOnline(); return; }
        if (dice == null || dice.statusDice != StatusDice.Rolling || dice.rigidBody == null)
        {
            timeStuck = 0f;
            return;
        }
        if (dice.rigidBody.velocity.Length() >= maxSpeedRead)
        {
            timeStuck = 0f;
            return;
        }
        timeStuck += dice.tempo.PhysicsSeconds(Time.fixedDeltaTime);
        // A face in the volume is read well before this; resting this long means no face can be read.
        if (timeStuck > maxTimeStuck)
        {
            countStuckRethrow++;
            Rethrow();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (OnlineMatch.IsOnline) { OnTriggerStayOnline(other); return; }
        if (dice == null || dice.statusDice != StatusDice.Rolling || dice.rigidBody == null) return;
        if (dice.rigidBody.velocity.Length() < maxSpeedRead) timeCheck += dice.tempo.PhysicsSeconds(Time.fixedDeltaTime);
        else return;
        if (timeCheck <= timeRead) return;

        var face = other.GetComponent<TriggerDice>();
        if (face != null)
        {
            dice.value = face.value;
            timeCheck = 0f;
            timeStuck = 0f;
            dice.statusDice = StatusDice.End;
        }
        // Before the first read of the match, a die that rests on no face is thrown again.
        if (dice.value == -1)
        {
            countNoFaceRethrow++;
            Rethrow();
        }
    }

    private void Rethrow()
    {
        timeCheck = 0f;
        timeStuck = 0f;
        dice!.statusDice = StatusDice.Start;
        dice.RotateDice();
    }
}
