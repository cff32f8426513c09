using System.Collections;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: the die.
public sealed partial class Dice
{
    /// <summary>The die's rigid body, on the same object.</summary>
    public RigidBody rigidBody;

    /// <summary>Seconds between the two pushes of a throw.</summary>
    public const float PushInterval = 0.5f;

    /// <summary>Game time at which the running throw began, or a negative value when none runs.</summary>
    private float throwStartedAt = -1f;

    /// <summary>
    /// True from the first push until the die may be read: the throw has been asked for in time, so the
    /// seat's throw timer no longer runs (the die still reads <see cref="StatusDice.Start"/> meanwhile).
    /// A throw cut short (its object switched off) stops counting after a little more than the interval.
    /// </summary>
    public bool IsThrowUnderway => throwStartedAt >= 0f && Time.time - throwStartedAt <= PushInterval + 0.25f;

    protected override void Awake()
    {
        rigidBody = GetComponent<RigidBody>();
    }

    protected override void Start()
    {
        homeSpot = transform.position;
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.dice = this;
        if (gm.buttonRoll != null)
        {
            gm.buttonRoll.onClick.RemoveAllListeners();
            gm.buttonRoll.onClick.AddListener(RotateDice);
        }
    }

    /// <summary>Asks for a throw: the roll button, a bot seat, or the reading volume's re-throw.</summary>
    public void RotateDice()
    {
        if (!isActiveAndEnabled) return;
        if (OnlineMatch.IsOnline) { RotateDiceRequestOnline(); return; }
        StartCoroutine(HandleRotateDice());
    }

    /// <summary>The throw: two random pushes half a second apart, then the die may be read.</summary>
    public IEnumerator HandleRotateDice()
    {
        if (statusDice != StatusDice.Start)
        {
            yield return null;
            yield break;
        }
        var gm = GameManager.Instance;
        if (gm != null && gm.rollDiceUI != null) gm.rollDiceUI.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
        throwStartedAt = Time.time;
        Push(gm);
        yield return new WaitForSeconds(PushInterval);
        Push(gm);
        // Online the reader's value may already have arrived during the half second; it stands.
        if (!(OnlineMatch.IsOnline && statusDice == StatusDice.End)) statusDice = StatusDice.Roating;
        throwStartedAt = -1f;
        yield return null;
    }

    /// <summary>One push: a force with two random horizontal parts that may trade axes, and a spin.</summary>
    private void Push(GameManager gm)
    {
        float forceX = gm != null ? gm.forceX : 10000f;
        float forceY = gm != null ? gm.forceY : 10000f;
        float forceZ = gm != null ? gm.forceZ : 10000f;
        float forceTorque = gm != null ? gm.forceTorque : 1000000f;

        int dir = Random.Range(0, 2);
        float a = Random.Range(forceX, 2f * forceX);
        float b = Random.Range(forceZ, 2f * forceZ);
        if (rigidBody == null) return;
        if (dir == 0)
        {
            rigidBody.AddForce(new Vector3(a, forceY, b), ForceMode.Force);
            rigidBody.AddTorque(new Vector3(forceTorque, forceTorque, forceTorque), ForceMode.Impulse);
        }
        else
        {
            rigidBody.AddForce(new Vector3(b, forceY, a), ForceMode.Force);
            rigidBody.AddTorque(new Vector3(-forceTorque, -forceTorque, -forceTorque), ForceMode.Impulse);
        }
    }
}
