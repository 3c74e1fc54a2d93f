namespace Pelvane.Server.Storage;

/// <summary>What a notification to the other instances says; the letter begins its payload, then the sending instance's mark.</summary>
internal enum ClusterSignal
{
    /// <summary>Objects of the class (the rest of the payload) were written.</summary>
    ClassChanged = 'c',

    /// <summary>The session whose token hash follows was closed.</summary>
    SessionEnded = 's',

    /// <summary>The sessions of the user whose id follows were closed.</summary>
    UserSessionsEnded = 'u',
}
