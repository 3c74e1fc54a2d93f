namespace Pelvane.Server.Storage;

/// <summary>What a cached answer was computed at: its class's write count and the cache's clear count.</summary>
internal readonly record struct CacheVersion(long ClassVersion, long Generation);
