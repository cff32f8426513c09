/*
 * Runs the menu's fades as coroutines that change the alpha of one cover image. The opening fade
 * goes from black to clear and then disables the cover; the closing fade goes from clear to black
 * and then loads the named scene. Both add up Time.deltaTime frame by frame and use the cover's
 * own alpha to decide when they are done. Without a cover the opening does nothing and the closing
 * loads the scene at once.
 */
using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Fades of the menu through the black full-screen cover.</summary>
public sealed partial class MainMenu
{
    public void TranstationStartScene(float time) => StartCoroutine(HandleTranstationStartScene(time));

    public void TranstationEndScene(float time, string nameScene) => StartCoroutine(HandleTranstationEndScene(time, nameScene));

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private IEnumerator HandleTranstationStartScene(float time)
    {
        if (bgTranstation == null) yield break;
        bgTranstation.enabled = true;
        bgTranstation.color = Color.black;
        yield return null;
        float elapsed = 0f;
        while (bgTranstation.color.a > 0f)
        {
            elapsed += Time.deltaTime;
            // A time of zero or less jumps straight to clear instead of dividing by it.
            bgTranstation.color = Color.black.WithAlpha(Lerp(1f, 0f, time > 0f ? elapsed / time : 1f));
            if (bgTranstation.color.a > 0f) yield return null;
        }
        bgTranstation.enabled = false;
    }

    private IEnumerator HandleTranstationEndScene(float time, string nameScene)
    {
        if (bgTranstation == null)
        {
            engine.Scenes.LoadScene(nameScene);
            yield break;
        }
        bgTranstation.enabled = true;
        bgTranstation.color = Color.black.WithAlpha(0f);
        yield return null;
        float elapsed = 0f;
        while (true)
        {
            if (bgTranstation.color.a >= 1f)
            {
                engine.Scenes.LoadScene(nameScene);
                yield break;
            }
            elapsed += Time.deltaTime;
            bgTranstation.color = Color.black.WithAlpha(Lerp(0f, 1f, time > 0f ? elapsed / time : 1f));
            // Waiting even after alpha reaches 1 gives full black a frame before the next pass
            // loads the scene.
            yield return null;
        }
    }
}
