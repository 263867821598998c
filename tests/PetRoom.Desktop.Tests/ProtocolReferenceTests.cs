using System.Text.RegularExpressions;
using PetRoom.Desktop.Tests.Protocol;

namespace PetRoom.Desktop.Tests;

/// <summary>
/// docs/protocol.md stays true: it has a section for exactly the events the view handles and sends, and each of its
/// example lines, sent to a headless view, gets the answer the reference names for it.
/// </summary>
public sealed partial class ProtocolReferenceTests
{
    private const string Registered = "[Dispatcher] 注册处理器: ";
    private const string RegistrationDone = "[Dispatcher] 已注册 ";

    [Fact]
    public void The_reference_has_a_section_for_exactly_the_events_the_view_handles_and_sends()
    {
        var sections = ProtocolReference.Sections();
        Assert.Equal(sections.Count, sections.Distinct().Count());

        Assert.Equal(HandledEvents(), Named(sections, ProtocolReference.HostToView));
        Assert.Equal(SentEvents(), Named(sections, ProtocolReference.ViewToHost));
        Assert.Equal(Named(sections, ProtocolReference.ViewToHost), ProtocolReference.SentSamples().Keys.Order(StringComparer.Ordinal));
        // Every event the view handles is shown as a host sends it.
        var exampleText = string.Join('\n', ProtocolReference.Examples().SelectMany(e => e.Lines)).Replace("\\\"", "\"", StringComparison.Ordinal);
        Assert.All(Named(sections, ProtocolReference.HostToView),
            name => Assert.Contains("\"event\":\"" + name + "\"", exampleText, StringComparison.Ordinal));
    }

    public static TheoryData<string> ExampleGroups() => [.. ProtocolReference.Examples().Select(e => e.Group).Distinct()];

    [Theory]
    [MemberData(nameof(ExampleGroups))]
    public void Each_example_gets_the_answer_the_reference_names(string group)
    {
        var examples = ProtocolReference.Examples();
        var setup = Assert.Single(examples, e => e.IsSetup);
        using var host = HostConversation.Start();
        // Every group starts in the same own room.
        Run(host, setup);
        foreach (var example in examples.Where(e => e.Group == group)) Run(host, example);

        // Whatever the view sent meanwhile, answers and its own reports alike, has the shape its sample shows.
        var samples = ProtocolReference.SentSamples();
        foreach (var frame in host.Frames())
        {
            if (!samples.TryGetValue(frame.Name, out var sample)) continue;
            var mismatch = JsonShape.Mismatch(sample, frame.Data);
            Assert.True(mismatch is null, $"the sample of {frame.Name} differs from what the view sends: {mismatch}\n{frame}");
        }
    }

    private static void Run(HostConversation host, ReferenceExample example)
    {
        var mark = host.Frames().Count;
        var logged = example.Log is { } log ? Occurrences(host.App.StandardError, log) : 0;
        foreach (var line in example.Lines) host.Send(line);
        if (example.Answers.Count > 0)
            Assert.True(host.App.WaitUntil(() => host.Answers(mark, int.MaxValue).Count >= example.Answers.Count, HostConversation.WaitSeconds),
                $"{example}: waiting for {string.Join(", ", example.Answers)}\n{host.Diagnostics()}");
        // Nothing beyond the named answers comes before the view has handled the example.
        var answers = host.Answers(mark, host.Ping());
        Assert.True(example.Answers.SequenceEqual(answers.Select(a => a.Name)),
            $"{example}: expected [{string.Join(", ", example.Answers)}], got [{string.Join(", ", answers.Select(a => a.Name))}]\n{host.Diagnostics()}");
        foreach (var (key, value) in example.Fields)
            Assert.True(answers[^1].Field(key) == value, $"{example}: {key} should be \"{value}\" in {answers[^1]}");
        if (example.Log is { } text)
            Assert.True(host.App.WaitUntil(() => Occurrences(host.App.StandardError, text) > logged, HostConversation.WaitSeconds),
                $"{example}: the log should show {text}\n{host.Diagnostics()}");
    }

    /// <summary>The event names the dispatcher of a running view registers handlers for, as it logs them.</summary>
    private static List<string> HandledEvents()
    {
        using var host = HostConversation.Start(debugLog: true);
        Assert.True(host.App.WaitForError(RegistrationDone, HostConversation.WaitSeconds), host.Diagnostics());
        var names = host.App.StandardError.Split('\n')
            .Select(line => line.IndexOf(Registered, StringComparison.Ordinal) is var at and >= 0 ? line[(at + Registered.Length)..].Trim() : null)
            .OfType<string>();
        return [.. names.Distinct().Order(StringComparer.Ordinal)];
    }

    /// <summary>The event names the view's code sends: every literal name given to the bridge's envelope builders.</summary>
    private static List<string> SentEvents()
    {
        var source = Path.Combine(ProtocolReference.RepositoryRoot, "src", "PetRoom.View");
        var names = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => SendCall().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value));
        var list = names.Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Contains("unity.ready", list);
        return list;
    }

    private static List<string> Named(List<(string Event, string Direction)> sections, string direction)
        => [.. sections.Where(s => s.Direction == direction).Select(s => s.Event).Order(StringComparer.Ordinal)];

    private static int Occurrences(string text, string fragment) => text.Split(fragment).Length - 1;

    [GeneratedRegex(@"\b(?:SendEvent|BuildEnvelope)\(""([^""]+)""")]
    private static partial Regex SendCall();
}
