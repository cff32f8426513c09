using System.Text.RegularExpressions;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>Shows the connection state, word by word with animated dots, until the client is in a room.</summary>
public sealed class NetworkStatusLabel : Behaviour
{
    public UiText? statusNetworkText;

    private static readonly Regex Capital = new("[A-Z]", RegexOptions.CultureInvariant);

    /// <summary>0 to 3 copies of " .", three steps per second since the scene loaded.</summary>
    public string GetConnectingDots() => Dots(Time.timeSinceLevelLoad);

    public static string Dots(float secondsSinceLoad)
    {
        int n = (int)MathF.Floor((secondsSinceLoad * 3f) % 4f);
        return string.Concat(Enumerable.Repeat(" .", Math.Clamp(n, 0, 3)));
    }

    /// <summary>The state name with a space before every capital letter (JoiningRoom reads " Joining Room").</summary>
    public static string Spaced(string stateName) => Capital.Replace(stateName, " $0");

    protected override void Update()
    {
        var client = NetworkClientLocator.Get(engine);
        var state = client?.State ?? ClientState.Disconnected;
        var text = Spaced(state.ToString()) + GetConnectingDots();
        var gm = GameManager.Instance;
        if (gm != null && gm.Hud.SearchStatusText != null) gm.Hud.SearchStatusText.text = text;
        if (statusNetworkText != null) statusNetworkText.text = text;
        if (client != null && client.InRoom)
        {
            enabled = false;
            if (gm != null) gm.statusGame = StatusGame.SearchingForPlayer;
        }
    }
}
