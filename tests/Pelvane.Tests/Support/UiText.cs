using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Tests.Support;

/// <summary>A bare screen text, for the displays a component under test writes to.</summary>
public static class UiText
{
    public static Text Make(string name, string initial = "")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.text = initial;
        return text;
    }
}
