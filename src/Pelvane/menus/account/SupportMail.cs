using System.Globalization;
using System.Runtime.InteropServices;
using Pelvane.Platform;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The support mail: a "mailto:" address with the subject and a body that leaves room for the player's words and
/// then names the machine, the system, the game's build and the language, for the desktop's mail program.
/// </summary>
public static class SupportMail
{
    public const string Subject = "Pelvane support";
    public const string LineBreak = "\n";
    public const string InquiryHeading = "----問い合わせ内容(Please write your inquiry here)----";

    /// <summary>Where support mail goes (a setting of the build).</summary>
    public static string Address { get; set; } = "support@pelvane.example";

    /// <summary>The machine's model as its firmware names it (tests set their own).</summary>
    public static Func<string> DeviceModel { get; set; } = ReadDeviceModel;

    /// <summary>The operating system's description (tests set their own).</summary>
    public static Func<string> OperatingSystem { get; set; } = () => RuntimeInformation.OSDescription;

    /// <summary>The system language's name in English, as "Japanese" or "English" (tests set their own).</summary>
    public static Func<string> SystemLanguage { get; set; } = LanguageName;

    /// <summary>The block the player writes into: two breaks, the heading, four breaks, 38 hyphens, two breaks.</summary>
    public static string InquiryBlock =>
        LineBreak + LineBreak + InquiryHeading + LineBreak + LineBreak + LineBreak + LineBreak + new string('-', 38) + LineBreak + LineBreak;

    public static string Body() =>
        InquiryBlock
        + "Device   : " + DeviceModel() + LineBreak
        + "OS       : " + OperatingSystem() + LineBreak
        + "Ver      : " + ProgressStore.GetInt(StoreKeys.News).ToString(CultureInfo.InvariantCulture) + LineBreak
        + "Language : " + SystemLanguage() + LineBreak;

    public static string MailtoAddress() =>
        "mailto:" + Address + "?subject=" + Uri.EscapeDataString(Subject) + "&body=" + Uri.EscapeDataString(Body());

    /// <summary>The machine's product name on Linux (from the firmware tables), else the kind of machine.</summary>
    private static string ReadDeviceModel()
    {
        const string productName = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (System.OperatingSystem.IsLinux() && File.Exists(productName))
            {
                using var reader = new StreamReader(productName);
                char[] buffer = new char[80];
                int read = reader.Read(buffer, 0, buffer.Length);
                string name = new string(buffer, 0, read).Trim();
                if (name.Length > 0 && name.All(c => !char.IsControl(c))) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable here: the kind of machine below says enough.
        }
        return DeviceInfo.PlatformName + " " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + " desktop";
    }

    private static string LanguageName()
    {
        CultureInfo culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && culture.Parent != culture) culture = culture.Parent;
        return culture.Equals(CultureInfo.InvariantCulture) || culture.EnglishName.Length == 0 ? "Unknown" : culture.EnglishName;
    }
}
