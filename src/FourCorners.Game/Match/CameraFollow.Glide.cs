using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: match flow. The menu camera's glide to the chosen skin and the end of the match camera's intro.
public sealed partial class CameraFollow
{
    private Transform? self;

    protected override void Start() => self = transform;

    protected override void LateUpdate()
    {
        if (typeTarget != TypeTarget.ShowroomPawn || glideTarget == null) return;
        self ??= transform;
        maxTime = 0.6f;
        if (time4 > maxTime + 0.1f) return;
        time4 += Time.fixedDeltaTime;
        value = MathF.Tan(Ease.Lerp(0f, MathF.PI / 4f, time4 / maxTime));
        float k = Math.Clamp(value, 0f, 1f);
        self.position = Vector3.Lerp(self.position, glideTarget.position, k);
        self.eulerAngles = Vector3.Lerp(self.eulerAngles, glideTarget.eulerAngles, k);
    }

    /// <summary>Event at the end of the intro flight: play begins.</summary>
    public void EventIntoStatusPlaying() => GameManager.Instance?.StatusGameIntoPlaying();
}
