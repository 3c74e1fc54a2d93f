using System.Collections;
using System.Text.Json;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;

namespace Pelvane.Services;

/// <summary>
/// The daily activity report, on the title object. The title calls <see cref="CheckServerData"/> on the first
/// clock reading of a new day; the report goes out only when the switch file on the server holds exactly "y",
/// so it can be turned on and off without a new build. Failures are logged and not retried.
/// </summary>
public sealed class DataServer : Behaviour
{
    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, IncludeFields = true };

    /// <summary>The record last built.</summary>
    public Data? sendData;

    /// <summary>The switch file (a setting; under the game's server unless absolute).</summary>
    public string switchAddress = WebPaths.LogSwitch;

    /// <summary>The log function (a setting; under the game's server unless absolute).</summary>
    public string logAddress = WebPaths.ActivityLog;

    /// <summary>Reads the switch and, when it is on, sends the report; both in the background.</summary>
    public void CheckServerData() => StartCoroutine(GetRequest(switchAddress));

    public IEnumerator GetRequest(string uri) => SwitchFile.Read(uri, body =>
    {
        if (body != "y") return;
        Log.Info("Sending Log");
        SetData();
    });

    /// <summary>Builds the record from the store and starts sending it.</summary>
    public void SetData()
    {
        sendData = new Data();
        sendData.Setcoin(ProgressStore.GetInt(StoreKeys.Money));
        // The platform this copy really runs on (a fixed phone name would be a false report on the desktop).
        sendData.Setos(DeviceInfo.PlatformName);
        StartCoroutine(SendJson());
    }

    public IEnumerator SendJson()
    {
        string json = JsonSerializer.Serialize(sendData ?? new Data(), Pretty);
        using WebCall request = WebCall.Post(logAddress, json, "application/json");
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError) Log.Warning(request.Error ?? "");
        else Log.Info(request.Text);
    }
}
