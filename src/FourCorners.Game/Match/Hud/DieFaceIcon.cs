using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A die face drawn with UI images: a rounded white square and nine pips, of which a value shows its own.</summary>
public sealed class DieFaceIcon : Behaviour
{
    /// <summary>Pip positions on a 3x3 grid (column, row from the top), by face value.</summary>
    private static readonly (int c, int r)[][] Layouts =
    {
        new[] { (1, 1) },
        new[] { (0, 0), (2, 2) },
        new[] { (0, 0), (1, 1), (2, 2) },
        new[] { (0, 0), (2, 0), (0, 2), (2, 2) },
        new[] { (0, 0), (2, 0), (1, 1), (0, 2), (2, 2) },
        new[] { (0, 0), (2, 0), (0, 1), (2, 1), (0, 2), (2, 2) },
    };

    /// <summary>Pip images by grid cell (column + 3 × row).</summary>
    public readonly List<GameObject> pips = new();
    public int value { get; private set; }

    /// <summary>Builds the icon: a face of <paramref name="side"/> units centred at <paramref name="position"/> of its anchor.</summary>
    public static DieFaceIcon Build(string name, Transform parent, float ax, float ay, float x, float y, float side)
    {
        var face = UiFactory.Rect(name, parent, ax, ay, x, y, side, side);
        var back = UiFactory.Image(face, Color.white, side * 0.18f, raycast: false);
        back.outlineColor = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        back.outlineWidth = Math.Max(1.5f, side * 0.04f);
        var icon = face.AddComponent<DieFaceIcon>();
        float pip = side * 0.2f, step = side * 0.28f;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                var dot = UiFactory.Rect($"Pip{c}{r}", face.transform, 0.5f, 0.5f, (c - 1) * step, (1 - r) * step, pip, pip);
                UiFactory.Image(dot, new Color(0.1f, 0.1f, 0.12f), pip / 2f, raycast: false);
                dot.SetActive(false);
                icon.pips.Add(dot);
            }
        return icon;
    }

    /// <summary>Shows the face of <paramref name="v"/> (1 to 6); other values show a blank face.</summary>
    public void Show(int v)
    {
        value = v >= 1 && v <= 6 ? v : 0;
        // Each pip is switched only when it changes: the close view shows the die's face every frame, and
        // switching a pip off and on again costs a walk of its tree twice.
        for (int i = 0; i < pips.Count; i++) pips[i].SetActive(value > 0 && HasPip(Layouts[value - 1], i));
    }

    private static bool HasPip((int c, int r)[] layout, int cell)
    {
        foreach (var (c, r) in layout)
            if (c + 3 * r == cell) return true;
        return false;
    }

    /// <summary>The value of the face that points up on a die with this rotation.</summary>
    public static int TopFace(Quaternion rotation)
    {
        int best = 0;
        float height = float.MinValue;
        foreach (var (normal, v) in DiceTrayBuilder.Faces)
        {
            float y = Vector3.Transform(normal, rotation).Y;
            if (y > height) { height = y; best = v; }
        }
        return best;
    }
}
