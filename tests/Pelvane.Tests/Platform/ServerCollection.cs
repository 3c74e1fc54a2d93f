using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>The tests that share one running <see cref="TestServer"/>.</summary>
[CollectionDefinition(TestServer.Collection)]
public sealed class ServerCollection : ICollectionFixture<TestServer>
{
}
