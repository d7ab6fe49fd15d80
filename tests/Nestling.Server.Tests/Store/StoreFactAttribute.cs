using Xunit.Abstractions;
using Xunit.Sdk;

namespace Nestling.Server.Tests;

/// <summary>Marks a test class whose tests need the PostgreSQL server of <see cref="TestPostgres"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NeedsPostgresAttribute : Attribute;

/// <summary>A fact that is skipped, with the reason, when its class needs PostgreSQL and none is found.</summary>
[XunitTestCaseDiscoverer("Nestling.Server.Tests.StoreFactDiscoverer", "Nestling.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

/// <summary>A theory that is skipped, with the reason, when its class needs PostgreSQL and none is found.</summary>
[XunitTestCaseDiscoverer("Nestling.Server.Tests.StoreTheoryDiscoverer", "Nestling.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;

internal static class StoreSkip
{
    public static string? For(ITestMethod method)
        => method.TestClass.Class.ToRuntimeType() is { } type && type.IsDefined(typeof(NeedsPostgresAttribute), inherit: true) ? TestPostgres.SkipReason : null;

    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method, string reason)
        => new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason);
}

public sealed class StoreFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
        => StoreSkip.For(method) is { } reason ? [StoreSkip.Skipped(DiagnosticMessageSink, options, method, reason)] : base.Discover(options, method, attribute);
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
        => StoreSkip.For(method) is { } reason ? [StoreSkip.Skipped(DiagnosticMessageSink, options, method, reason)] : base.Discover(options, method, attribute);
}
