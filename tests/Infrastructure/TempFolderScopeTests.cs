/*
 * Feeds made-up xunit results through a ScopedMessageBus and checks what becomes of the folders
 * registered in its TempFolderScope. A pass must delete them at once; a failure must keep them and
 * add their path to the output. Recorder stands at the far end of the bus and holds what was
 * passed on.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Infrastructure;

public class TempFolderScopeTests
{
    private sealed class Recorder : IMessageBus
    {
        public List<IMessageSinkMessage> Messages { get; } = [];

        public bool QueueMessage(IMessageSinkMessage message)
        {
            Messages.Add(message);
            // True tells xunit to carry on with the run.
            return true;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>This very test, as xunit names it in its messages.</summary>
    private static XunitTest ThisTest()
    {
        var assembly = new TestAssembly(Reflector.Wrap(typeof(TempFolderScopeTests).Assembly));
        var collection = new TestCollection(assembly, null, "scope");
        var type = new TestClass(collection, Reflector.Wrap(typeof(TempFolderScopeTests)));
        var method = new TestMethod(type, Reflector.Wrap(typeof(TempFolderScopeTests).GetMethod(nameof(A_passed_test_loses_its_folders_and_a_failed_one_keeps_them_named_in_its_output))!));
#pragma warning disable CS0618 // the case is only named here, never run
        return new XunitTest(new XunitTestCase(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, method), "a test");
#pragma warning restore CS0618
    }

    private static string Folder()
    {
        // The GUID keeps parallel runs apart. The folder is not registered here; the test does
        // that itself.
        string dir = Path.Combine(Path.GetTempPath(), "idle-td-tests", "scope-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_passed_test_loses_its_folders_and_a_failed_one_keeps_them_named_in_its_output()
    {
        // Register works on the current scope, so the surrounding one is set aside and put back in
        // the finally block.
        TempFolderScope? outer = TempFolderScope.Current;
        var scope = new TempFolderScope();
        var recorder = new Recorder();
        int failures = 0;
        var bus = new ScopedMessageBus(recorder, scope, () => failures++);
        try
        {
            TempFolderScope.Current = scope;
            string passing = Folder();
            TempFolderScope.Register(passing);
            bus.QueueMessage(new TestPassed(ThisTest(), 0.1m, "out"));
            Assert.False(Directory.Exists(passing));

            string failing = Folder();
            TempFolderScope.Register(failing);
            bus.QueueMessage(new TestFailed(ThisTest(), 0.1m, "out", new InvalidOperationException("boom")));
            Assert.True(Directory.Exists(failing));
            var failed = Assert.IsAssignableFrom<ITestFailed>(recorder.Messages[^1]);
            Assert.Equal("out" + Environment.NewLine + "Kept the failed test's folder: " + failing, failed.Output);
            Assert.Equal(["boom"], failed.Messages);
            Assert.Equal(1, failures);
            // A failure empties the scope's list without deleting, so this folder has to be
            // removed by hand.
            Directory.Delete(failing);
        }
        finally
        {
            TempFolderScope.Current = outer;
        }
    }
}
