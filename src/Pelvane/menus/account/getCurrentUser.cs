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

    public static string LabelFor(BackendUser? user) =>
        user is null ? "CurrentUser: nothing" : "CurrentUser:" + user.Username;

    protected override void Update()
    {
        currentUser = BackendUser.Current;
        _label ??= CurrentUser_Text?.GetComponent<Text>() ?? CurrentUser_Text?.GetComponentInChildren<Text>(true);
        if (_label is null) return;
        _label.text = onlyWhenSignedIn && currentUser is null ? "" : LabelFor(currentUser);
    }
}
