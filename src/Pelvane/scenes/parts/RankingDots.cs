using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Parts;

/// <summary>Three dots that pulse one after another while a list loads (on real time, so a paused game still shows it).</summary>
public sealed class RankingDots : Behaviour
{
    public Image[] dots = [];
    public Color color = UiStyle.accent;

    protected override void Update()
    {
        float t = Time.unscaledTime;
        for (int i = 0; i < dots.Length; i++)
        {
            float phase = (t * 1.6f - i * 0.22f) % 1f;
            if (phase < 0f) phase += 1f;
            float pulse = phase < 0.5f ? phase * 2f : (1f - phase) * 2f;
            dots[i].color = color.WithAlpha(0.25f + 0.75f * pulse);
            float s = 0.8f + 0.3f * pulse;
            dots[i].transform.localScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
