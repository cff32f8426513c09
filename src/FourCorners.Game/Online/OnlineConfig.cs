using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The online settings supplied with the build (the application identifier lives with the client's
/// connection settings): the first part of the game-version string. Clients of different versions never meet.
/// </summary>
public sealed class OnlineConfig
{
    public byte version = 1;

    public static OnlineConfig? Current
    {
        get => Singleton<OnlineConfig>.Instance;
        set => Singleton<OnlineConfig>.Instance = value;
    }
}
