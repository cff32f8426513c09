using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Net.Client;

/// <summary>
/// Who hears a client's network callbacks: every active network behaviour of its engine, then the
/// extra targets added by tools and tests. A target that throws is logged and the rest still hear it.
/// </summary>
internal sealed class CallbackTargets
{
    private readonly GameEngine engine;
    private readonly List<INetworkCallbacks> extraTargets = new();

    public CallbackTargets(GameEngine engine) => this.engine = engine;

    public void Add(INetworkCallbacks target) { if (!extraTargets.Contains(target)) extraTargets.Add(target); }
    public void Remove(INetworkCallbacks target) => extraTargets.Remove(target);

    public void Raise(Action<INetworkCallbacks> call)
    {
        using var _ = EngineContext.Enter(engine);
        foreach (var b in engine.FindObjectsOfType<NetworkBehaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { engine.Log.Error($"Network callback of {b} failed: {e.GetType().Name}: {e.Message}"); }
        }
        foreach (var t in extraTargets.ToArray())
        {
            try { call(t); }
            catch (Exception e) { engine.Log.Error($"Network callback failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
