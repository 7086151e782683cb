using System.Collections;

namespace ReamRunner.Tests.Support;

/// <summary>What the game writes to its log, with its kind, from creation until disposed.</summary>
public sealed class LogCapture : IReadOnlyList<(LogType Type, string Text)>, IDisposable
{
    private readonly List<(LogType Type, string Text)> _entries = new();

    public LogCapture() => Debug.MessageReceived += OnMessage;

    public int Count => _entries.Count;

    public (LogType Type, string Text) this[int index] => _entries[index];

    /// <summary>The texts alone, for a test that does not care of what kind they were.</summary>
    public IEnumerable<string> Texts => _entries.Select(e => e.Text);

    /// <summary>Forgets what was written so far; a test's later step then sees only its own.</summary>
    public void Clear() => _entries.Clear();

    public IEnumerator<(LogType Type, string Text)> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => Debug.MessageReceived -= OnMessage;

    private void OnMessage(string text, string stack, LogType type) => _entries.Add((type, text));
}
