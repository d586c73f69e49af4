using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The loading screen of the scene flow: a fading panel with a progress bar and a percentage.</summary>
public sealed class LoadingScreen : Component
{
    float alpha;
    string text = "";
    float sliderValue;

    public float Alpha => alpha;
    public string Text => text;
    public float SliderValue => sliderValue;
    public bool Shown => SceneObject.ActiveSelf;

    /// <summary>Builds the loading screen under <paramref name="parent"/>.</summary>
    public static LoadingScreen Create(Transform parent)
    {
        var obj = new SceneObject("LoadingScreen", parent);
        return obj.AddComponent<LoadingScreen>();
    }

    public void HideNow()
    {
        alpha = 0;
        SceneObject.SetActive(false);
    }

    public void FadeIn(float seconds)
    {
        SceneObject.SetActive(true);
        alpha = 1;
    }

    public void FadeOut(float seconds) => alpha = 0;

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows <paramref name="percent"/> (0 to 1) on the bar and as "{0:D}%".</summary>
    public void ShowProgress(float percent)
    {
        sliderValue = percent * 100f;
        text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D}%", (int)MathF.Floor(percent * 100f));
    }
}
