using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pelvane.Server.Tests;

/// <summary>A test of a PostgreSQL class, reported as skipped because no database is configured.</summary>
public sealed class SkippedTestCase : XunitTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer", error: true)]
    public SkippedTestCase()
    {
    }

    public SkippedTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod testMethod)
        : base(sink, display, options, testMethod)
    {
    }

    // Called from the base constructor, so it must not depend on fields of this class.
    protected override string GetSkipReason(IAttributeInfo factAttribute) => IUsesPostgres.SkipReason;
}
