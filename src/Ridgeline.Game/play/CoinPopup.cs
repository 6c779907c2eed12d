using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Play;

/// <summary>A coin pop-up of the HUD: each time it is switched on it rises a little, fades and switches itself off.</summary>
internal sealed class CoinPopup : Component
{
    /// <summary>Seconds it shows.</summary>
    public float Seconds = 1.4f;

    /// <summary>Canvas units it rises while it shows.</summary>
    public float Rise = 26f;

    private readonly List<Text> texts = new();
    private readonly List<Image> images = new();
    private Vector3 home;
    private float shownFor;

    protected override void OnCreated()
    {
        home = Placement.LocalPosition;
        Object.GetAllInChildren(texts, includeSwitchedOff: true);
        Object.GetAllInChildren(images, includeSwitchedOff: true);
    }

    protected override void OnEnabled()
    {
        shownFor = 0f;
        Placement.LocalPosition = home;
        Fade(1f);
    }

    protected override void OnFrame()
    {
        // Real frame time: a pop-up from the last kill still fades behind the pause card.
        shownFor += Time.UnscaledFrameTime;
        var t = Mathx.Clamp01(shownFor / Seconds);
        Placement.LocalPosition = home - new Vector3(0f, Rise * t, 0f);
        Fade(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        if (t >= 1f) Object.SetActive(false);
    }

    private void Fade(float alpha)
    {
        var a = (byte)Math.Clamp((int)(alpha * 255f), 0, 255);
        foreach (var text in texts) text.Color = text.Color.WithAlpha(a);
        foreach (var image in images) image.Color = image.Color.WithAlpha(a);
    }
}
