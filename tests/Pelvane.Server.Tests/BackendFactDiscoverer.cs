/*
 * Chooses at discovery time what a BackendFact becomes: when BackendSkip.ShouldSkip says so, a
 * single SkippedTestCase stands in for the test and its body never runs; otherwise the base
 * discoverer creates the usual case.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pelvane.Server.Tests;

public sealed class BackendFactDiscoverer : FactDiscoverer
{
    private readonly IMessageSink _sink;

    public BackendFactDiscoverer(IMessageSink diagnosticMessageSink)
        : base(diagnosticMessageSink)
    {
        _sink = diagnosticMessageSink;
    }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (BackendSkip.ShouldSkip(testMethod))
        {
            return [new SkippedTestCase(_sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
        }
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
