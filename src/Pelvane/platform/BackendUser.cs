using System.Text.Json;

namespace Pelvane.Platform;

/// <summary>
/// A backend account: a user name, a password (sent only when signing up or logging in, never stored or logged)
/// and fields of the player's own record. The signed-in user is <see cref="Current"/>; it is kept in the progress
/// store with its fields and its session in <see cref="SessionTokenFile"/>, so it survives restarts until logging out.
/// </summary>
public sealed class BackendUser : BackendObject
{
    private static readonly HashSet<string> AccountFields = new(StringComparer.Ordinal) { "username", "password", "sessionToken", "authData", "emailVerified" };

    public BackendUser() : base("_User")
    {
    }

    public string? Username { get; set; }

    /// <summary>Write only: kept until the next sign-up or log-in is sent, then forgotten.</summary>
    public string? Password { internal get; set; }

    /// <summary>The session of a signed-in user (null otherwise).</summary>
    public string? SessionToken { get; internal set; }

    public bool IsAuthenticated => !string.IsNullOrEmpty(SessionToken) && !string.IsNullOrEmpty(ObjectId);

    /// <summary>The signed-in user, or null.</summary>
    public static BackendUser? Current => BackendClient.Current.CurrentUser;

    /// <summary>Creates the account with <see cref="Username"/>, <see cref="Password"/> and the fields set so far, and signs it in.</summary>
    public BackendRequest SignUp() => BackendClient.Current.SignUp(this);

    public static BackendRequest<BackendUser> LogIn(string username, string password) => BackendClient.Current.LogIn(username, password);

    /// <summary>Ends the session on the server and forgets the signed-in user.</summary>
    public static BackendRequest LogOut() => BackendClient.Current.LogOut();

    /// <summary>Re-reads the signed-in user's record from the server.</summary>
    public static BackendRequest<BackendUser> FetchCurrent() => BackendClient.Current.FetchCurrentUser();

    protected override void CheckKey(string key)
    {
        if (AccountFields.Contains(key)) throw new ArgumentException($"'{key}' is part of the account, not a field.", nameof(key));
        base.CheckKey(key);
    }

    internal override bool LoadSpecial(JsonProperty property)
    {
        switch (property.Name)
        {
            case "username":
                Username = property.Value.GetString();
                return true;
            case "sessionToken":
                SessionToken = property.Value.GetString();
                return true;
            case "password" or "authData" or "emailVerified":
                return true;
            default:
                return false;
        }
    }
}
