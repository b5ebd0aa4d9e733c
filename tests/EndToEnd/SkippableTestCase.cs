using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tunara.EndToEnd;

/// <summary>Thrown by a test that finds, once running, that it cannot judge (a machine too slow, a tool that failed to start).</summary>
public sealed class SkipException(string reason) : Exception(reason);

/// <summary>Ends the running test as skipped, with the reason, instead of letting it pass without judging.</summary>
public static class Skipped
{
    public static void If(bool cannotJudge, string reason)
    {
        if (cannotJudge)
            throw new SkipException(reason);
    }
}

/// <summary>Finds the tests of <see cref="WindowFactAttribute"/> and <see cref="SoundFactAttribute"/> as test cases that may skip while they run.</summary>
public sealed class SkippableFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo factAttribute)
    {
        yield return new SkippableTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

/// <summary>A test case whose <see cref="SkipException"/> is reported as a skip with its reason, not as a failure.</summary>
public sealed class SkippableTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer only")]
    public SkippableTestCase()
    {
    }

    public SkippableTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(diagnostics, display, options, method)
    {
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkippingBus(messageBus);
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        summary.Failed -= bus.Skipped;
        summary.Skipped += bus.Skipped;
        return summary;
    }

    private sealed class SkippingBus(IMessageBus inner) : IMessageBus
    {
        public int Skipped;

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.FirstOrDefault() == typeof(SkipException).FullName)
            {
                Skipped++;
                return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages.FirstOrDefault() ?? "skipped"));
            }
            return inner.QueueMessage(message);
        }

        // The bus belongs to the runner that gave it.
        public void Dispose()
        {
        }
    }
}
