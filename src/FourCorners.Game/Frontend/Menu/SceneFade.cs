/*
 * Runs each fade as a coroutine that sets the cover's alpha frame by frame from the elapsed time.
 * FadeIn ends by disabling the cover, while FadeOutTo leaves it black and loads the scene itself,
 * so a caller must not load it too.
 */
using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Fades a scene in from black and out to black before the next scene, through a full-screen cover.</summary>
public sealed class SceneFade : Behaviour
{
    /// <summary>The black cover; without one a fade out changes the scene at once.</summary>
    public UiImage? cover;

    public void FadeIn(float seconds) => StartCoroutine(FadingIn(seconds));

    public void FadeOutTo(float seconds, string scene) => StartCoroutine(FadingOut(seconds, scene));

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private IEnumerator FadingIn(float seconds)
    {
        if (cover == null) yield break;
        cover.enabled = true;
        cover.color = Color.black;
        yield return null;
        float elapsed = 0f;
        while (cover.color.a > 0f)
        {
            elapsed += Time.deltaTime;
            // With seconds 2 and 0.5 elapsed the alpha is 0.75; a length of 0 or less goes
            // straight to clear without dividing by it.
            cover.color = Color.black.WithAlpha(Lerp(1f, 0f, seconds > 0f ? elapsed / seconds : 1f));
            if (cover.color.a > 0f) yield return null;
        }
        cover.enabled = false;
    }

    private IEnumerator FadingOut(float seconds, string scene)
    {
        if (cover == null)
        {
            engine.Scenes.LoadScene(scene);
            yield break;
        }
        cover.enabled = true;
        cover.color = Color.black.WithAlpha(0f);
        yield return null;
        float elapsed = 0f;
        while (true)
        {
            // Tested before the next step, so the fully black cover gets a frame of its own before
            // the scene loads.
            if (cover.color.a >= 1f)
            {
                engine.Scenes.LoadScene(scene);
                yield break;
            }
            elapsed += Time.deltaTime;
            cover.color = Color.black.WithAlpha(Lerp(0f, 1f, seconds > 0f ? elapsed / seconds : 1f));
            yield return null;
        }
    }
}
