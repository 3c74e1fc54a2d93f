using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform.Realtime;
using Pelvane.Store;

namespace Pelvane.Multiplayer;

/// <summary>
/// The lobby's nick-name field: shows the name typed last time and keeps the nick name the room sees (the name
/// with its level suffix) in step with every edit. The name is stored without the suffix.
/// </summary>
public sealed class PlayerNameInputField : Behaviour
{
    /// <summary>The field this component fills and listens to (on the same object when not set).</summary>
    public InputField? input;

    protected override void Start()
    {
        input ??= GetComponent<InputField>();
        string name = "";
        if (ProgressStore.HasKey(StoreKeys.PlayerName))
        {
            name = ProgressStore.GetString(StoreKeys.PlayerName);
            if (name.Length > NickName.MaxTypedChars) name = name[..NickName.MaxTypedChars];
            input?.SetTextWithoutNotify(name);
        }
        RoomNetwork.NickName = NickName.For(name);
        input?.onValueChanged.AddListener(SetPlayerName);
    }

    /// <summary>The field's handler: the nick name from the new text, and the text remembered.</summary>
    public void SetPlayerName(string value)
    {
        value ??= "";
        if (value.Length > NickName.MaxTypedChars) value = value[..NickName.MaxTypedChars];
        RoomNetwork.NickName = NickName.For(value);
        ProgressStore.SetString(StoreKeys.PlayerName, value);
    }
}
