using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Parts;

/// <summary>Keeps a label as transparent as the image it sits on (the squeal badge fades as one piece).</summary>
public sealed class AlphaFollower : Behaviour
{
    public Text? label;
    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_image is null || label is null) return;
        Color c = label.color;
        c.a = Mathf.Clamp01(_image.color.a);
        label.color = c;
    }
}
