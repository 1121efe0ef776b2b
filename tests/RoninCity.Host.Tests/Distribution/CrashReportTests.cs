/*
 * Follows a crash report from the crash to the next start. Write saves a text file in the data
 * folder and leaves a note naming it; AnnouncePending reads that note, tells the player through
 * the console and the log, and removes it. The other tests cover a note that names something else
 * and a folder that cannot be written.
 */
using RoninCity.Engine;

namespace RoninCity.Host.Tests.Distribution;

public class CrashReportTests
{
    [Fact]
    public void A_report_holds_version_platform_error_and_the_last_log_lines_and_the_next_start_names_it_once()
    {
        using var game = new TempGame();
        var log = new GameLog();
        for (int i = 0; i < CrashReport.LogLines + 10; i++) log.Info($"line {i}");
        Exception error;
        // The exception is really thrown, because only then does it carry a stack trace, and the
        // test looks for its own method name there.
        try { throw new InvalidOperationException("the bench is on fire"); }
        catch (InvalidOperationException e) { error = e; }
        var console = new StringWriter();

        // A fixed time makes the file name predictable. The data folder does not exist yet, so
        // Write has to create it.
        var path = CrashReport.Write(game.Data, error, log, console, new DateTime(2027, 1, 3, 4, 5, 6, DateTimeKind.Utc));

        Assert.Equal(Path.Combine(game.Data, "crash-20270103-040506.txt"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Version: " + AppVersion.Text, text);
        Assert.Contains("Platform: ", text);
        Assert.Contains("System.InvalidOperationException: the bench is on fire", text);
        Assert.Contains(nameof(A_report_holds_version_platform_error_and_the_last_log_lines_and_the_next_start_names_it_once), text);
        Assert.Contains($"Info: line {CrashReport.LogLines + 9}", text);
        Assert.Contains("Info: line 10", text);
        Assert.DoesNotContain("Info: line 9\n", text.Replace("\r", ""));
        Assert.Contains(path!, console.ToString());

        var next = new GameLog();
        var told = new StringWriter();
        Assert.Equal(path, CrashReport.AnnouncePending(game.Data, next, told));
        Assert.Contains(path!, told.ToString());
        Assert.Contains(next.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(path!));
        // Once: the start after that says nothing, and the report itself stays for the player to send.
        Assert.Null(CrashReport.AnnouncePending(game.Data, new GameLog(), new StringWriter()));
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("notes.txt")]
    [InlineData("crash-missing.txt")]
    [InlineData("")]
    public void A_note_that_names_anything_but_a_report_of_ours_is_not_followed(string note)
    {
        using var game = new TempGame();
        Directory.CreateDirectory(game.Data);
        // This file exists, so a note naming it must be refused for its name and not because
        // nothing is there.
        File.WriteAllText(Path.Combine(game.Data, "notes.txt"), "not a report");
        File.WriteAllText(Path.Combine(game.Data, CrashReport.PendingFileName), note);
        var console = new StringWriter();
        Assert.Null(CrashReport.AnnouncePending(game.Data, new GameLog(), console));
        Assert.Equal("", console.ToString());
        // A refused note is deleted as well, so it is not considered again at each start.
        Assert.False(File.Exists(Path.Combine(game.Data, CrashReport.PendingFileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gets_the_report_on_the_console_whole()
    {
        using var game = new TempGame();
        // With an ordinary file as its parent, the data folder below cannot be created. Write then
        // returns null and must also cope with having no log.
        var blocked = Path.Combine(game.Base, "a-file");
        File.WriteAllText(blocked, "");
        var console = new StringWriter();
        Assert.Null(CrashReport.Write(Path.Combine(blocked, "data"), new TimeoutException("stuck"), null, console));
        Assert.Contains("System.TimeoutException: stuck", console.ToString());
        Assert.Contains("Version: " + AppVersion.Text, console.ToString());
    }
}
