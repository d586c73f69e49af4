using System.Text;
using OrbitSiege.Engine.UI;

namespace OrbitSiege;

/// <summary>A console writer that drops what it cannot write (stream closed, disk full) and remembers why, instead of throwing.</summary>
public sealed class SafeWriter(TextWriter inner) : TextWriter
{
    /// <summary>Why the first lost write failed; null while everything got through.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    void Guard(Action write)
    {
        if (Failure != null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = (e.InnerException ?? e).Message;
        }
    }

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void WriteLine() => Guard(inner.WriteLine);
    public override void Flush() => Guard(inner.Flush);
}
