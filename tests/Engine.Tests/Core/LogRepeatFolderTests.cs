/*
 * Checks that LogRepeatFolder holds back lines repeated inside a time window and later reports how
 * many it held back. Folder wires it to _now as its clock and to _written as its output, so a test
 * moves time by assigning _now and then compares the whole output in order. xUnit creates a new
 * instance for each test, so both fields start fresh.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LogRepeatFolderTests
{
    private double _now;
    private readonly List<string> _written = new();

    private LogRepeatFolder Folder(double window = 60) => new(window, () => _now, _written.Add);

    [Fact]
    public void A_line_repeated_within_the_window_is_written_once_and_its_count_when_it_comes_back_after_the_window()
    {
        var folder = Folder();
        folder.Write("[ERROR] CRC mismatch for a.bundle");
        _now = 1;
        folder.Write("[INFO] other");
        // These repeats fall at 3, 5, 7, 9 and 11 seconds, inside the 60 seconds that began at 0.
        // The write at 70 is outside, so it emits their count before itself.
        for (var i = 0; i < 5; i++)
        {
            _now += 2;
            folder.Write("[ERROR] CRC mismatch for a.bundle");
        }
        _now = 70;
        folder.Write("[ERROR] CRC mismatch for a.bundle");

        Assert.Equal(
        [
            "[ERROR] CRC mismatch for a.bundle",
            "[INFO] other",
            "[ERROR] CRC mismatch for a.bundle (repeated 5 more times)",
            "[ERROR] CRC mismatch for a.bundle",
        ], _written);
    }

    [Fact]
    public void Game_log_stamps_do_not_make_lines_differ_and_flush_writes_the_counts_with_the_first_row()
    {
        var folder = Folder();
        folder.Write("[ERROR] #12-27 08:03:39.047 [E] download failed\nstack line");
        _now = 5;
        folder.Write("[ERROR] #12-27 08:03:44.120 [E] download failed\nstack line");
        // The first row matches but the stack differs, so this counts as a new line and is written
        // in full.
        folder.Write("[ERROR] #12-27 08:03:44.120 [E] download failed\nanother stack");
        folder.Flush();
        // The first Flush uses up the pending count, so a second one must add nothing.
        folder.Flush();

        Assert.Equal(
        [
            "[ERROR] #12-27 08:03:39.047 [E] download failed\nstack line",
            "[ERROR] #12-27 08:03:44.120 [E] download failed\nanother stack",
            "[ERROR] #12-27 08:03:39.047 [E] download failed (repeated 1 more time)",
        ], _written);
    }

    [Fact]
    public void Without_a_window_every_line_is_written()
    {
        var folder = Folder(window: 0);
        folder.Write("same");
        folder.Write("same");
        folder.Flush();
        Assert.Equal(["same", "same"], _written);
    }
}
