using System.Collections;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: the die.
public sealed partial class Dice
{
    /// <summary>The die's rigid body, on the same object.</summary>
    public RigidBody? rigidBody;

    /// <summary>Seconds between the two pushes of a throw at the normal tempo.</summary>
    public const float PushInterval = 0.5f;

    /// <summary>The tempo the die's body is set to: that of the last throw (see <see cref="DieTempo"/>).</summary>
    public DieTempo tempo { get; private set; } = DieTempo.Normal;

    /// <summary>Game time at which the running throw began, or a negative value when none runs.</summary>
    private float throwStartedAt = -1f;

    /// <summary>
    /// True from the first push until the die may be read: the throw has been asked for in time, so the
    /// seat's throw timer no longer runs (the die still reads <see cref="StatusDice.Start"/> meanwhile).
    /// A throw cut short (its object switched off) stops counting after a little more than the interval.
    /// </summary>
    public bool IsThrowUnderway => throwStartedAt >= 0f && Time.time - throwStartedAt <= tempo.GameSeconds(PushInterval) + 0.25f;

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
        if (gm.Hud.RollButton != null)
        {
            gm.Hud.RollButton.onClick.RemoveAllListeners();
            gm.Hud.RollButton.onClick.AddListener(RotateDice);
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
        if (gm != null && gm.Hud.RollPanel != null) gm.Hud.RollPanel.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
        // The setting may change between throws; each throw plays out at the tempo it began with.
        tempo = DieTempo.Of(engine);
        throwStartedAt = Time.time;
        int turnReads = turnReadsEnded;
        Push(gm!);
        yield return new WaitForSeconds(tempo.GameSeconds(PushInterval));
        // Online a client that heard the throw late may hear its read and the hand-over within the half
        // second: the throw is over, and its second push must not set the die rolling into the next turn.
        if (turnReads != turnReadsEnded)
        {
            throwStartedAt = -1f;
            yield break;
        }
        Push(gm!);
        // Online the reader's value may already have arrived during the half second; it stands.
        if (!(OnlineMatch.IsOnline && statusDice == StatusDice.End)) statusDice = StatusDice.Rolling;
        throwStartedAt = -1f;
        yield return null;
    }

    /// <summary>
    /// A fast throw's extra physics steps, before the fixed step's own: from the first push until the
    /// die has been read. The world holds no other moving body.
    /// </summary>
    private void PlayOutFaster()
    {
        if (tempo.IsNormal || !(IsThrowUnderway || statusDice == StatusDice.Rolling)) return;
        var world = PhysicsWorld.Of(engine);
        for (int i = 1; i < tempo.StepsPerFixedStep; i++) world.Step(Time.fixedDeltaTime);
    }

    /// <summary>One push: a force with two random horizontal parts that may trade axes, and a spin.</summary>
    private void Push(GameManager gm)
    {
        var (forceX, forceY, forceZ, forceTorque) = gm?.ThrowStrength ?? DieThrowStrength.Normal;

        int dir = Random.Range(0, 2);
        float a = Random.Range(forceX, 2f * forceX);
        float b = Random.Range(forceZ, 2f * forceZ);
        if (rigidBody == null) return;
        var force = dir == 0 ? new Vector3(a, forceY, b) : new Vector3(b, forceY, a);
        var spin = dir == 0 ? new Vector3(forceTorque, forceTorque, forceTorque) : new Vector3(-forceTorque, -forceTorque, -forceTorque);
        force = SpreadOverTray(force);
        // A die that flies across the open tray instead of into its corner must not spin about the same
        // axis every time, or its face would follow from the face it showed: the spin keeps its strength
        // about an axis drawn at random.
        spin = RandomAxis() * spin.Length();
        rigidBody.AddForce(force, ForceMode.Force);
        rigidBody.AddTorque(spin, ForceMode.Impulse);
    }

    private Vector3 RandomAxis()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
        return Vector3.Normalize(Vector3.One);
    }

    /// <summary>
    /// Turns the push's sideways part (its strength kept) towards a random spot in one of the three other
    /// quarters of the tray than the die's own: pushes that always lean the same way leave the die in the
    /// same corner throw after throw, and a short hop to a spot nearby would keep the face it showed. The
    /// spin, which makes the face random, is not touched.
    /// </summary>
    private Vector3 SpreadOverTray(Vector3 force)
    {
        var tray = transform.parent;
        if (tray == null || tray.name != DiceTrayBuilder.TrayName) return force;
        var local = transform.position - tray.position;
        int quarter = (local.X >= 0f ? 1 : 0) + (local.Z >= 0f ? 2 : 0);
        int other = (quarter + 1 + Random.Range(0, 3)) % 4;
        float halfX = DiceTrayBuilder.InnerWidth / 2f - DiceTrayBuilder.DieSize;
        float halfZ = DiceTrayBuilder.InnerDepth / 2f - DiceTrayBuilder.DieSize;
        float x = Random.Range(0.2f, 1f) * halfX * ((other & 1) != 0 ? 1f : -1f);
        float z = Random.Range(0.2f, 1f) * halfZ * ((other & 2) != 0 ? 1f : -1f);
        var target = tray.position + new Vector3(x, 0f, z);
        var toward = new Vector2(target.X - transform.position.X, target.Z - transform.position.Z);
        if (toward.LengthSquared() < 0.25f) return force;
        float strength = new Vector2(force.X, force.Z).Length();
        toward = Vector2.Normalize(toward) * strength;
        return new Vector3(toward.X, force.Y, toward.Y);
    }
}
