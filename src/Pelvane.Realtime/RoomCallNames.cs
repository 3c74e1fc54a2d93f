namespace Pelvane.Realtime;

/// <summary>The names of the room calls the online car sends and answers; <see cref="RoomCalls"/> says what each takes.</summary>
public static class RoomCallNames
{
    public const string LightOnOff = "LightOnOff";
    public const string BLamp = "BLamp";
    public const string GetWings = "GetWings";
    public const string SendRoomChat = "SendRoomChat";
    public const string SetColor = "SetColor";
    public const string SetEmmisionNet = "SetEmmisionNet";
    public const string SetWheel = "SetWheel";
    public const string SetTune = "SetTune";
    public const string NewCar = "NewCar";
    public const string SetShakou = "SetShakou";
    public const string SetCamber = "SetCamber";
    public const string SetWidth = "SetWidth";
}
