using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Layout record that makes one skin's portrait sit well in a frame.</summary>
public sealed class Information
{
    public int id;
    public float posX, posY, width, height;
}

/// <summary>The HUD's portrait strip: portraits by skin, row backgrounds, portrait frames of seat and result rows.</summary>
public sealed partial class PositionPortrail : Behaviour
{
    public List<Texture> listPortrailSprite = new();
    public List<Texture> listBackgroundSprite = new();
    public List<Texture> listBackgroundPortrailSprite = new();
    public List<Information> informations = new();
    public List<UiImage> listPortrailRect = new();
    public List<UiImage> listPortrailRectResult = new();
    public List<UiImage> listBackground = new();
}
