using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pelvane.Testing;

/// <summary>A test that opens a window: skipped with the reason where there is no display, failed under CI=true.</summary>
[XunitTestCaseDiscoverer("Pelvane.Testing.WindowFactDiscoverer", "Pelvane.Testing")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    private string? _needs;

    public WindowFactAttribute()
    {
        if (WindowDisplay.SkipReason() is { } why) Skip = why;
    }

    /// <summary>A program on the PATH the test drives the window with (for example "xdotool").</summary>
    public string? Needs
    {
        get => _needs;
        set
        {
            _needs = value;
            if (WindowDisplay.SkipReason(value) is { } why) Skip = why;
        }
    }
}

/// <summary>A table of cases that opens a window: skipped with the reason where there is no display, failed under CI=true.</summary>
[XunitTestCaseDiscoverer("Pelvane.Testing.WindowTheoryDiscoverer", "Pelvane.Testing")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowDisplay.SkipReason() is { } why) Skip = why;
    }
}

public sealed class WindowFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
        => WindowDisplay.Failure(attribute.GetNamedArgument<string?>(nameof(WindowFactAttribute.Needs))) is { } why
            ? [Failing(DiagnosticMessageSink, options, method, why)]
            : base.Discover(options, method, attribute);

    /// <summary>A test case that runs and fails with <paramref name="why"/>.</summary>
    internal static IXunitTestCase Failing(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method, string why)
        => new ExecutionErrorTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, why);
}

public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
        => WindowDisplay.Failure() is { } why ? [WindowFactDiscoverer.Failing(DiagnosticMessageSink, options, method, why)] : base.Discover(options, method, attribute);
}
