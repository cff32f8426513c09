/*
 * Rewrites a label with the current network client's ping on each update, using the text component
 * that Start found.
 */
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>Shows the round-trip delay to the multiplayer service.</summary>
public sealed class ShowPing : Behaviour
{
    public UiText? pingText;

    protected override void Start() => pingText = GetComponent<UiText>();

    protected override void Update()
    {
        if (pingText == null) return;
        // The client is looked up anew each time; with none, the label reads "PING: 0".
        pingText.text = "PING: " + (NetworkClientLocator.Get(engine)?.Ping ?? 0);
    }
}
