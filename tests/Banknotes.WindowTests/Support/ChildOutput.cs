using System.Text;

namespace Banknotes.WindowTests.Support;

/// <summary>What a running child has written so far, for a driver that waits on its log lines.</summary>
public sealed class ChildOutput
{
    private readonly StringBuilder _text = new();
    private readonly Func<bool> _exited;

    internal ChildOutput(Func<bool> exited) => _exited = exited;

    public string Text
    {
        get { lock (_text) return _text.ToString(); }
    }

    internal void AppendLine(string line)
    {
        lock (_text) _text.AppendLine(line);
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds on the output so far; false once the timeout passes or
    /// the child has ended without it.
    /// </summary>
    public async Task<bool> WaitForAsync(Func<string, bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var exited = _exited();
            if (condition(Text))
                return true;
            if (exited || DateTime.UtcNow >= deadline)
                return false;
            await Task.Delay(50);
        }
    }

    /// <summary>Waits for a line holding <paramref name="text"/> (see the other overload).</summary>
    public Task<bool> WaitForAsync(string text, TimeSpan timeout) =>
        WaitForAsync(output => output.Contains(text, StringComparison.Ordinal), timeout);
}
