using System.Collections;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Menus;

// What the title reads from the game's server: the clock (and the daily rules it drives), the info line and the
// event switch. Each runs in the background and ends with the scene.
public sealed partial class Title
{
    /// <summary>Colour of the info button while unread news waits.</summary>
    public static readonly Color InfoUnread = new(1f, 0.1f, 0.1f);

    /// <summary>Reads the server clock; a network error or an answer other than 200 ends this title entry's day rules.</summary>
    public IEnumerator GetText()
    {
        using WebCall request = WebCall.Get(WebPaths.Clock);
        yield return request.Send();
        if (request.IsNetworkError)
        {
            Log.Warning(request.Error ?? "network error");
            yield break;
        }
        if (request.ResponseCode == 200) Totime(request.Text);
    }

    /// <summary>Turns a clock body into the Japan-time date, runs the daily rules, then reads the event switch.</summary>
    public void Totime(string body)
    {
        if (ServerTime.Parse(body) is DateTime today)
        {
            Log.Info(today.ToString("yyyy/MM/dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            TimeEvent(today);
            YEAR = today.Year;
            MONTH = today.Month;
            DAY = today.Day;
        }
        StartCoroutine(CheckEvent(WebPaths.EventSwitch));
    }

    /// <summary>The daily rules of a clock reading: the daily button, the Christmas extras, the login bonus, "on_time".</summary>
    public void TimeEvent(DateTime today)
    {
        dailyButton?.SetActive(true);
        dailyMission?.Display();
        if (ServerTime.IsChristmas(today.Month, today.Day)) StartChristmas();

        string dayKey = ServerTime.DayKey(today);
        if (!ProgressStore.HasKey(StoreKeys.LoginDay) || ProgressStore.GetString(StoreKeys.LoginDay) != dayKey)
        {
            GetComponent<DataServer>()?.CheckServerData();
            ProgressStore.SetInt(StoreKeys.Gem, ProgressStore.GetInt(StoreKeys.Gem) + 1);
            ProgressStore.SetString(StoreKeys.LoginDay, dayKey);
            ShowWaiting(logb, true);
            DailyMission.NewDay();
            // The game's birthday and new year's day add twenty gems.
            bool birthday = today.Month == 11 && today.Day == 20, newYearsDay = today.Month == 1 && today.Day == 1;
            if (birthday) ShowWaiting(annivWindow, true);
            if (newYearsDay) ShowWaiting(newyear, true);
            if (birthday || newYearsDay) ProgressStore.SetInt(StoreKeys.Gem, ProgressStore.GetInt(StoreKeys.Gem) + 20);
            dailyMission?.Display();
        }
        ProgressStore.SetInt(StoreKeys.OnlineTime, ServerTime.OnTimeFor(today.Hour));
    }

    /// <summary>Reads the info line: its number (a new one tints the info button red), text and address.</summary>
    public IEnumerator CheckEInfo()
    {
        using WebCall request = WebCall.Get(WebPaths.Info);
        yield return request.Send();
        if (request.IsNetworkError)
        {
            Log.Warning(": Error: e_info");
            if (infoText is not null) infoText.text = "connection error.";
            yield break;
        }
        InfoLine line = InfoLine.Parse(request.Text);
        if (ProgressStore.GetString(StoreKeys.InfoNumber) != line.Number)
        {
            if (infoButton is not null) infoButton.color = InfoUnread;
            Log.Warning("!");
        }
        if (infoText is not null) infoText.text = line.Text ?? "";
        infonum = line.Number;
        if (line.Link is string link)
        {
            infolink = link;
            infolinkButton?.SetActive(true);
        }
    }

    /// <summary>Reads the event switch and sets the event button by it.</summary>
    public IEnumerator CheckEvent(string uri) => SwitchFile.Read(uri, SetEventButton);

    private void SetEventButton(string body)
    {
        EventButtonState? state = EventSwitch.For(body, MONTH, DAY, out bool hide);
        if (hide) eventButton?.SetActive(false);
        if (state is not { } s) return;
        eventButton?.SetActive(true);
        if (eventText is not null) eventText.text = s.Label;
        int type = EventCalendar.EventType(MONTH, DAY);
        if (eventImage is not null && type < eventbanner.Length && eventbanner[type] is { } banner) eventImage.texture = banner;
        if (s.DoEvent) Log.Info("do event");
    }

    /// <summary>The Christmas extras: the decoration with its own view, and the carol once it has arrived.</summary>
    public void StartChristmas()
    {
        if (christmas is not null) return;
        if (cmas is not null) christmas = cmas.Instantiate();
        maincam?.SetActive(false);
        _carol = ChristmasMusic.Fetch(clip =>
        {
            if (music is null || IsDestroyed) return;
            music.clip = clip;
            music.Play();
        });
    }

    // The carol's download, dropped when the title is left before it arrives.
    private WebCall? _carol;

    protected override void OnDestroy() => _carol?.Dispose();
}
