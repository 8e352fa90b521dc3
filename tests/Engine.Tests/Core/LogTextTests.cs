/*
 * Compares the exact text of escaped values, first from LogText.Escape alone and then in a file
 * written by a FileLogSink. Each test instance has its own temporary folder name, and Dispose
 * removes the folder afterwards. The file is read only after its sink has been disposed.
 */
namespace Drenchfall.Engine.Tests.Core;

/// <summary>A value from outside the game cannot forge a log entry of its own.</summary>
public class LogTextTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenchfall-logtext-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The escape cases never create the folder; deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("plain/path with spaces", "plain/path with spaces")]
    [InlineData(@"C:\Users\me", @"C:\Users\me")]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("a\r\n[Error] b", @"a\r\n[Error] b")]
    [InlineData("tab\there\0", @"tab\there\0")]
    [InlineData("bell\u0007 and \\ slash", @"bell\u0007 and \\ slash")]
    [InlineData("line\u2028sep", @"line\u2028sep")]
    public void Control_characters_in_a_value_are_written_as_escapes(string value, string logged)
        => Assert.Equal(logged, LogText.Escape(value));

    [Fact]
    public void A_refused_address_with_a_line_break_stays_on_its_own_entry_in_the_log_file()
    {
        using var world = new GameWorld();
        var sink = new FileLogSink(folder, console: new MemoryLogSink());
        world.LogSink = sink;
        new SystemUrlOpener(_ => true).Open("javascript:x\n2026-01-01T00:00:00.000Z [Error] forged entry");
        // a multi-line message (an exception with its stack trace) keeps its lines, indented under its entry
        Log.Error("first line\nsecond line\n   at a stack frame");
        sink.Dispose();
        var lines = File.ReadAllLines(Path.Combine(folder, FileLogSink.FileName));
        // One line for the address, whose break is now two visible characters, and three for the
        // error. "second line" gains four spaces, while the stack line keeps the three it came
        // with.
        Assert.Equal(4, lines.Length);
        Assert.Contains(@"'javascript:x\n2026-01-01T00:00:00.000Z [Error] forged entry'", lines[0]);
        Assert.EndsWith("[Error] first line", lines[1]);
        Assert.Equal("    second line", lines[2]);
        Assert.Equal("   at a stack frame", lines[3]);
    }
}
