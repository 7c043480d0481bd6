/*
 * Checks the log's memory ring and its file. The ring holds a fixed number of lines, while the
 * file is opened by path, appended to, and moved to log.1.txt once it passes RotateAtBytes.
 */
namespace NineCalls.Engine.Tests;

public class DiagnosticLogTests
{
    [Fact]
    public void The_ring_keeps_the_last_lines_oldest_first()
    {
        var log = new DiagnosticLog(capacity: 3);
        for (int i = 1; i <= 5; i++) log.Write("line " + i);
        Assert.Equal(new[] { "line 3", "line 4", "line 5" }, log.Tail());
        Assert.Equal(new[] { "line 5" }, log.Tail(1));
        Assert.Equal(5, log.TotalLines);
        Assert.Equal(1, log.CountOf("line 4"));
    }

    [Fact]
    public void The_log_file_is_appended_to_and_rotated_when_it_grows_too_big()
    {
        using var dir = new TempFolder();
        string path = dir.File("log.txt");
        using (var log = new DiagnosticLog())
        {
            log.OpenFile(path);
            log.Write("first run");
        }
        using (var log = new DiagnosticLog())
        {
            log.OpenFile(path);
            log.Write("second run");
            // The log is still open here, so a written line must reach the file at once and the
            // file must allow shared reading.
            Assert.Contains("first run", File.ReadAllText(path));
            var line = new string('y', 1000);
            // Writing just over 2000 characters past the limit forces a rotation and leaves the
            // new file small.
            for (long written = 0; written <= DiagnosticLog.RotateAtBytes + 2000; written += line.Length) log.Write(line);
            log.Write("after rotation");
        }
        string rotated = dir.File("log.1.txt");
        Assert.True(File.Exists(rotated));
        Assert.Contains("first run", File.ReadAllText(rotated));
        Assert.True(new FileInfo(path).Length < DiagnosticLog.RotateAtBytes);
        Assert.Contains("after rotation", File.ReadAllText(path));
    }

    [Fact]
    public void A_big_log_file_is_rotated_when_it_is_opened()
    {
        using var dir = new TempFolder();
        string path = dir.File("log.txt");
        File.WriteAllText(path, new string('z', (int)DiagnosticLog.RotateAtBytes + 10));
        // Declared after the folder, the log is disposed first and lets go of its file before the
        // folder is cleaned up.
        using var log = new DiagnosticLog();
        log.OpenFile(path);
        log.Write("fresh");
        Assert.True(File.Exists(dir.File("log.1.txt")));
        Assert.True(new FileInfo(path).Length < 100);
    }
}
