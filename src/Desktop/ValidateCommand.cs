using System.CommandLine;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// "validate": the content check over every scene and template of the game. Prints each problem as
/// "file: object: field: problem", then "content: N files, M problems"; exits 0 when there is none, else 1.
/// </summary>
static class ValidateCommand
{
    public static Command Build()
    {
        var command = new Command("validate", "Check every scene and template of the game's content, print each problem and exit 1 if there is any.");
        command.SetAction(_ => Run(Console.Out));
        return command;
    }

    public static int Run(TextWriter output)
    {
        var report = GameContentCheck.Run();
        foreach (var problem in report.Problems) output.WriteLine(problem);
        output.WriteLine(report.Summary);
        return report.Clean ? 0 : 1;
    }
}
