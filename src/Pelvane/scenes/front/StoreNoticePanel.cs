using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The panel the boot screen and the title show when this session's progress cannot be saved
/// (<see cref="StoreStatus.Notice"/>), in the player's language; nothing when it can.
/// </summary>
public static class StoreNoticePanel
{
    public const string Name = "StoreNotice";

    /// <summary>The panel under <paramref name="parent"/>, to be placed by the caller; null when progress is saved.</summary>
    public static Image? Build(Component parent, float fontSize)
    {
        if (StoreStatus.Notice is not string notice) return null;
        Image panel = Ui.Panel(parent, new Color(0.35f, 0.08f, 0.06f, 0.88f), 12f, false, Name);
        panel.raycastTarget = false;
        Text text = Ui.Text(panel, notice, fontSize, Color.white, TextAnchor.MiddleLeft, true);
        // Refilled with the other language when the player changes it on the title.
        LanguagePatch.On(text, StoreStatus.JapaneseNotice, StoreStatus.EnglishNotice);
        text.supportRichText = false;
        text.Fill(14f, 8f, 14f, 8f);
        return panel;
    }
}
