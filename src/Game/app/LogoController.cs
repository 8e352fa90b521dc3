using System.Collections;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The boot scene: fades the logo in along an S curve, picks the interface language from the device
/// language, then loads the game scene asynchronously.
/// </summary>
public sealed partial class LogoController : Behaviour
{
    public Image? splashLogo;
    /// <summary>
    /// A cover in the background's colour over the whole logo (mark and name): when set, the fade
    /// lifts it, so the logo fades in as one picture (its overlapping parts never show through one
    /// another), and <see cref="splashLogo"/> keeps its own colour.
    /// </summary>
    public Image? splashVeil;
    /// <summary>Plays the logo's "Splash" clip as the fade starts (the drop lands, the name rises).</summary>
    public Animator? logoAnimator;
    public string nextScene = "MyGame";
    public float fadeDuration = 1f;
    public int startAlphaRange = 0;
    public int endAlphaRange = 255;
    public float currentTime;
    [NonSerializedField] public SceneLoadOperation? async;

    protected override void Start()
    {
        Fade(startAlphaRange / 255f);
        logoAnimator?.SetTrigger("Splash");
        StartRoutine(FadeIn());
        InitLocalLanguage();
    }

    public static void UpdateAlpha(Image? img, float alpha)
    {
        if (img == null) return;
        var c = img.color;
        img.color = new Color(c.r, c.g, c.b, alpha);
    }

    private void Fade(float alpha)
    {
        if (splashVeil != null) UpdateAlpha(splashVeil, 1f - Math.Clamp(alpha, 0f, 1f));
        else UpdateAlpha(splashLogo, alpha);
    }

    public IEnumerator FadeIn()
    {
        currentTime = 0f;
        while (true)
        {
            if (currentTime > fadeDuration)
            {
                StartRoutine(LoadScene());
                yield break;
            }
            currentTime += Time.deltaTime;
            float t = Curve(currentTime / fadeDuration);
            Fade(MathUtil.LerpUnclamped(startAlphaRange / 255f, endAlphaRange / 255f, t));
            yield return null;
        }
    }

    /// <summary>Hermite between (0,0) and (1,1) with zero tangents, clamped beyond the ends.</summary>
    public static float DefaultCurve(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Longest the logo stays up after its fade, in seconds, waiting for the level warm-up (a slow or busy machine).</summary>
    public float maxWarmUpWait = 2f;

    public IEnumerator LoadScene()
    {
        var warmUp = World.GetService<LevelWarmUpRun>();
        float waited = 0f;
        while (warmUp != null && !warmUp.IsDone && waited < maxWarmUpWait)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        async = World.Scenes.LoadSceneAsync(nextScene);
        while (!async.IsDone) yield return null;
    }

    public void InitLocalLanguage()
    {
        var culture = World.GetService<IDeviceInfo>()?.CultureName ?? System.Globalization.CultureInfo.CurrentUICulture.Name;
        SetLanguage(LocalizationPackage.LanguageNameOf(culture));
    }

    public void SetLanguage(string LangName)
    {
        var package = World.GetService<LocalizationPackage>();
        if (package == null) return;
        var match = package.Match(LangName, ignoreRegion: true, skipDisabled: true);
        if (match != null) package.CurrentLanguage = match;
    }
}
