using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Tests.Infrastructure.TempFolderTestFramework", "Tests")]

namespace Tests.Infrastructure;

/// <summary>
/// xunit's own framework, with every test case run inside a <see cref="TempFolderScope"/>: the folders a
/// test makes are removed when it passes, and kept when it fails, their paths added to its output.
/// </summary>
public sealed class TempFolderTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases.Select(c => (IXunitTestCase)new ScopedTestCase(c)), DiagnosticMessageSink,
                executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    /// <summary>xunit's assembly runner, which removes the run's own folders once the last test is done.</summary>
    private sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution,
        ITestFrameworkExecutionOptions options) : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override Task BeforeTestAssemblyFinishedAsync()
        {
            TempFolderScope.EndOfRun();
            return base.BeforeTestAssemblyFinishedAsync();
        }
    }
}

/// <summary>A test case run with a scope of its own for its temporary folders; everything else is the case's.</summary>
internal sealed class ScopedTestCase : LongLivedMarshalByRefObject, IXunitTestCase
{
    private readonly IXunitTestCase inner;

    public ScopedTestCase(IXunitTestCase inner) => this.inner = inner;

    /// <summary>For the serializer's sake only: a scoped case exists only while it runs and is never sent anywhere.</summary>
    [Obsolete("Scoped test cases are made by the executor.")]
    public ScopedTestCase() => inner = null!;

    public Exception InitializationException => inner.InitializationException;

    public IMethodInfo Method => inner.Method;

    public int Timeout => inner.Timeout;

    public string DisplayName => inner.DisplayName;

    public string SkipReason => inner.SkipReason;

    public ISourceInformation SourceInformation
    {
        get => inner.SourceInformation;
        set => inner.SourceInformation = value;
    }

    public ITestMethod TestMethod => inner.TestMethod;

    public object[] TestMethodArguments => inner.TestMethodArguments;

    public Dictionary<string, List<string>> Traits => inner.Traits;

    public string UniqueID => inner.UniqueID;

    public void Deserialize(IXunitSerializationInfo info) => inner.Deserialize(info);

    public void Serialize(IXunitSerializationInfo info) => inner.Serialize(info);

    public async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var scope = new TempFolderScope();
        TempFolderScope.Current = scope; // flows into the test's constructor, body and disposal
        try
        {
            return await inner.RunAsync(diagnosticMessageSink, new ScopedMessageBus(messageBus, scope, TempFolderScope.RunFailed), constructorArguments, aggregator,
                cancellationTokenSource);
        }
        finally
        {
            scope.Passed(); // what a last result left behind
        }
    }
}

/// <summary>
/// Sees each test's result: a pass removes its folders, a failure keeps them, names them in the test's
/// output and tells <paramref name="onFailure"/>.
/// </summary>
internal sealed class ScopedMessageBus(IMessageBus inner, TempFolderScope scope, Action onFailure) : IMessageBus
{
    public bool QueueMessage(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestFailed failed:
                onFailure();
                IReadOnlyList<string> kept = scope.Failed();
                if (kept.Count > 0)
                {
                    string note = string.Join(Environment.NewLine, kept.Select(f => "Kept the failed test's folder: " + f));
                    message = new TestFailed(failed.Test, failed.ExecutionTime,
                        string.IsNullOrEmpty(failed.Output) ? note : failed.Output + Environment.NewLine + note,
                        failed.ExceptionTypes, failed.Messages, failed.StackTraces, failed.ExceptionParentIndices);
                }
                break;
            case ITestPassed or ITestSkipped:
                scope.Passed();
                break;
        }
        return inner.QueueMessage(message);
    }

    public void Dispose()
    {
        // The bus belongs to the runner.
    }
}
