using System.Reflection;

namespace FourCorners.Engine;

public sealed partial class GameEngine
{
    // Most behaviours of a scene (renderers, tiles, widgets) have no per-frame, late or fixed step of their
    // own. The frame loops walk only the behaviours whose class overrides the step, in creation order, so a
    // scene of a few hundred behaviours costs what its few dozen active ones cost.
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly Dictionary<Type, StepKinds> stepKinds = new();

    [Flags]
    private enum StepKinds { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    private void AddToStepLists(Behaviour b)
    {
        var kinds = StepKindsOf(b.GetType());
        if ((kinds & StepKinds.Update) != 0) updaters.Add(b);
        if ((kinds & StepKinds.LateUpdate) != 0) lateUpdaters.Add(b);
        if ((kinds & StepKinds.FixedUpdate) != 0) fixedUpdaters.Add(b);
    }

    private void CompactStepLists()
    {
        updaters.RemoveAll(b => b.isDestroyed);
        lateUpdaters.RemoveAll(b => b.isDestroyed);
        fixedUpdaters.RemoveAll(b => b.isDestroyed);
    }

    private StepKinds StepKindsOf(Type type)
    {
        if (stepKinds.TryGetValue(type, out var kinds)) return kinds;
        kinds = StepKinds.None;
        if (Overrides(type, "Update")) kinds |= StepKinds.Update;
        if (Overrides(type, "LateUpdate")) kinds |= StepKinds.LateUpdate;
        if (Overrides(type, "FixedUpdate")) kinds |= StepKinds.FixedUpdate;
        stepKinds[type] = kinds;
        return kinds;
    }

    /// <summary>Whether some class between <paramref name="type"/> and Behaviour declares the step; when unsure, yes.</summary>
    private static bool Overrides(Type type, string step)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            try
            {
                if (t.GetMethod(step, Declared, null, Type.EmptyTypes, null) != null) return true;
            }
            catch (AmbiguousMatchException) { return true; }
        }
        return false;
    }
}
