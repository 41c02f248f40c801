using Xunit.Abstractions;
using Xunit.Sdk;

namespace Avez.Desktop.Tests;

/// <summary>
/// Notes that belong in the test run's output even when every test passes, such as a run of the game tried again
/// after its display failed. They go to xunit's diagnostic messages (xunit.runner.json turns them on).
/// </summary>
public sealed class TestNotes
{
    private static IMessageSink? s_sink;

    public TestNotes(IMessageSink sink) => s_sink = sink;

    public static void Write(string note)
    {
        if (s_sink is { } sink)
            sink.OnMessage(new DiagnosticMessage(note));
        else
            Console.Error.WriteLine(note);
    }
}
