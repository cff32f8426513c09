using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Shows the die tray on this screen's own side. The tray and the die are physical: every client keeps
/// them at one place, and online the die's motion comes from one client's physics, so they never move.
/// When the view turns to a seat on another side (<see cref="OwnSideView"/>), this client draws a copy
/// of the tray and of the die turned the same way about the board's centre, so the tray stands at the
/// player's left as it does for seat 0, and hides the originals. The copy's die follows the die's every
/// move within its tray.
/// </summary>
public sealed class TrayOnOwnSide : Behaviour
{
    public Vector3 center;
    private float appliedTurn;
    private GameObject? copy;
    private Transform? copyDie;
    private Dice? copiedDie;
    private readonly List<MeshRenderer> hidden = new();

    /// <summary>The drawn copy, while the view is turned (for tests and tools).</summary>
    public GameObject? Copy => copy;
    public Transform? CopyDie => copyDie;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        float turn = OwnSideView.TurnOf(gm, center);
        if (turn != appliedTurn || (copy != null && copiedDie != gm.dice))
        {
            Restore();
            appliedTurn = turn;
            if (turn != 0f) BuildCopy(gm.dice);
        }
        if (copy != null) Follow(turn);
    }

    protected override void OnDestroy() => Restore();

    private void BuildCopy(Dice? die)
    {
        copy = new GameObject("DiceTrayOnOwnSide");
        CopyRenderers(transform, copy.transform, die != null ? die.transform : null);
        copiedDie = die;
        if (die != null && die.GetComponent<MeshRenderer>() is { } dieLook)
        {
            copyDie = DrawnLike(dieLook, copy.transform, "Dice").transform;
            Hide(dieLook);
        }
    }

    /// <summary>Copies the look of every part below <paramref name="from"/> (the die apart) and hides the original.</summary>
    private void CopyRenderers(Transform from, Transform into, Transform? die)
    {
        if (from.GetComponent<MeshRenderer>() is { } look && from != transform)
        {
            // The part itself was copied by the caller; only its look is hidden here.
            Hide(look);
        }
        for (int i = 0; i < from.childCount; i++)
        {
            var child = from.GetChild(i);
            if (child == die) continue;
            var part = child.GetComponent<MeshRenderer>() is { } childLook
                ? DrawnLike(childLook, into, child.name)
                : new GameObject(child.name, into);
            part.transform.localPosition = child.localPosition;
            part.transform.localRotation = child.localRotation;
            part.transform.localScale = child.localScale;
            CopyRenderers(child, part.transform, die);
        }
    }

    private static GameObject DrawnLike(MeshRenderer look, Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new MeshRenderer
        {
            mesh = look.mesh, shadowMesh = look.shadowMesh, material = look.material, castShadows = look.castShadows, receiveShadows = look.receiveShadows,
        });
        go.transform.localScale = look.transform.localScale;
        return go;
    }

    private void Hide(MeshRenderer look)
    {
        if (!look.enabled) return;
        look.enabled = false;
        hidden.Add(look);
    }

    private void Restore()
    {
        foreach (var look in hidden)
            if (!look.isDestroyed) look.enabled = true;
        hidden.Clear();
        if (copy != null && !copy.isDestroyed) Destroy(copy);
        copy = null;
        copyDie = null;
        copiedDie = null;
    }

    /// <summary>The copy stands turned about the centre; its die holds the die's place within the tray.</summary>
    private void Follow(float turn)
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        copy!.transform.position = center + Vector3.Transform(transform.position - center, spin);
        copy.transform.rotation = spin * transform.rotation;
        if (copyDie == null || copiedDie == null || copiedDie.isDestroyed) return;
        var trayTurn = Quaternion.Inverse(transform.rotation);
        copyDie.localPosition = Vector3.Transform(copiedDie.transform.position - transform.position, trayTurn);
        copyDie.localRotation = trayTurn * copiedDie.transform.rotation;
    }
}
