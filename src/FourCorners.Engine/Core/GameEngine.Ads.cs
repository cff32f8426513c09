namespace FourCorners.Engine;

public sealed partial class GameEngine
{
    private IAdsService? ads;

    /// <summary>The ads service; our local house-ad service unless another one is set.</summary>
    public IAdsService Ads
    {
        get => ads ??= new LocalAdsService(this);
        set => ads = value;
    }
}
