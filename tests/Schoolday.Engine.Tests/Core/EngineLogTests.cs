/*
 * Checks how the log copes with an output that throws while a line is being written. The failing
 * writer is added before the working one, so the second output gets its lines only if the failure
 * is contained. Two lines are logged: the first sets off the failure, the second shows that no
 * further warning follows.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class EngineLogTests
{
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_file_that_fails_is_dropped_with_a_warning_and_every_other_output_keeps_each_line()
    {
        using var log = new EngineLog { Console = false };
        var kept = new StringWriter();
        log.AddOutput("full.log", new FullDisk());
        log.AddOutput("kept.log", kept);

        log.Info("WakeUp Activity Start");
        log.Info("Level 0");

        // The warning lands between the two lines because it is raised while the first one is
        // written. Messages() holds the bare text, while the output file gets the "[warning] "
        // prefix.
        Assert.Equal(["WakeUp Activity Start", "Engine log: 'full.log' could not be written (No space left on device); it gets no more lines", "Level 0"],
            log.Messages());
        Assert.Equal(
            "WakeUp Activity Start\n[warning] Engine log: 'full.log' could not be written (No space left on device); it gets no more lines\nLevel 0\n",
            kept.ToString().ReplaceLineEndings("\n"));
    }
}
