using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;

namespace Pelvane.Menus;

/// <summary>Every frame, its label shows the signed-in user ("CurrentUser:" and the name) or "CurrentUser: nothing".</summary>
public sealed class getCurrentUser : Behaviour
{
    /// <summary>The object carrying the label.</summary>
    public GameObject? CurrentUser_Text;

    public BackendUser? currentUser;

    /// <summary>Shows the label only while someone is signed in (the title, where "nothing" would only be noise).</summary>
    public bool onlyWhenSignedIn;

    private Text? _label;
    private float _fullSize;

    public static string LabelFor(BackendUser? user) =>
        user is null ? "CurrentUser: nothing" : "CurrentUser:" + user.Username;

    protected override void Update()
    {
        currentUser = BackendUser.Current;
        _label ??= CurrentUser_Text?.GetComponent<Text>() ?? CurrentUser_Text?.GetComponentInChildren<Text>(true);
        if (_label is null) return;
        string text = onlyWhenSignedIn && currentUser is null ? "" : LabelFor(currentUser);
        if (text == _label.text) return;
        _label.text = text;
        Fit(_label);
    }

    /// <summary>A long name (up to 64 characters) is drawn smaller rather than past its box.</summary>
    private void Fit(Text label)
    {
        if (_fullSize == 0f) _fullSize = label.fontSize;
        label.fontSize = _fullSize;
        float room = label.rectTransform.rect.width;
        while (room > 0f && label.preferredWidth > room && label.fontSize > 8f) label.fontSize -= 1f;
    }
}
