using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Parts;

/// <summary>Colours a list row's place badge once its place is known: gold, silver and bronze for the first three.</summary>
public sealed class RankingBadge : Behaviour
{
    public static readonly Color Gold = new(1f, 0.76f, 0.18f);
    public static readonly Color Silver = new(0.76f, 0.8f, 0.87f);
    public static readonly Color Bronze = new(0.83f, 0.52f, 0.28f);

    public Text? place;
    public Image? badge;
    public Color other = UiStyle.button;

    private string? _shown;

    protected override void LateUpdate()
    {
        if (place is null || badge is null || place.text == _shown) return;
        _shown = place.text;
        (badge.color, place.color) = _shown switch
        {
            "1" => (Gold, new Color(0.2f, 0.13f, 0f)),
            "2" => (Silver, new Color(0.1f, 0.12f, 0.17f)),
            "3" => (Bronze, new Color(0.18f, 0.08f, 0.02f)),
            _ => (other, UiStyle.text),
        };
    }
}
