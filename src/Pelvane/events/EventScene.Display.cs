using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Events;

// The run's score display: the tofu count with its shaking icon, the drift points with their bouncing icon.
public sealed partial class EventScene
{
    /// <summary>Steps of the tofu icon's shake and of the drift icon's bounce.</summary>
    public const int ShakeSteps = 12, BounceSteps = 10;

    private readonly System.Random _shake = new();

    /// <summary>A wall cost tofu: the crash, the new count, and the icon shakes.</summary>
    public void TofuScoreUpdate()
    {
        if (tofu == scoretmp) return;
        if (crash is not null) ads?.PlayOneShot(crash);
        scoretmp = tofu;
        if (scoreText is not null) scoreText.text = tofu + "/100";
        CancelInvoke(nameof(ShakeTofu));
        t = 0;
        InvokeRepeating(nameof(ShakeTofu), 0.05f, 0.05f);
        ShakeTofu();
    }

    public void ShakeTofu()
    {
        if (tofuicon is null) return;
        float r = (float)(_shake.NextDouble() * 60.0 - 30.0);
        tofuicon.localRotation = Quaternion.Euler(0f, 0f, r);
        t += 1;
        if (t < ShakeSteps) return;
        t = 0;
        CancelInvoke(nameof(ShakeTofu));
        tofuicon.localRotation = Quaternion.Identity;
    }

    /// <summary>The whole drift points changed: the chime, the new score, and the icon bounces up from below.</summary>
    public void DriftScoreUpdate()
    {
        int s = (int)driftPoint;
        if (s == scoretmp) return;
        if (driftscore is not null) ads?.PlayOneShot(driftscore);
        scoretmp = s;
        if (scoreText is not null) scoreText.text = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (pointicon is not null) pointicon.anchoredPosition = new Vector2(iconpos.X, iconpos.Y - 20f);
        CancelInvoke(nameof(PointIcon));
        t = 0;
        InvokeRepeating(nameof(PointIcon), 0.01f, 0.01f);
        PointIcon();
    }

    public void PointIcon()
    {
        if (pointicon is null) return;
        pointicon.anchoredPosition += new Vector2(0f, 2f);
        t += 1;
        if (t < BounceSteps) return;
        CancelInvoke(nameof(PointIcon));
        t = 0;
        pointicon.anchoredPosition = new Vector2(iconpos.X, iconpos.Y);
    }
}
