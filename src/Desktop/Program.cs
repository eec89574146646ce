namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = DesktopCommandLine.Build();
        root.SetAction(result => Run(DesktopCommandLine.Read(result)));
        root.Subcommands.Add(ValidateCommand.Build());
        var parse = root.Parse(args);
        // --help and --version answer even beside a mistake; any other error is one line and a hint.
        bool answers = parse.Tokens.Any(t => t.Value is "--help" or "-h" or "-?" or "--version");
        if (parse.Errors.Count > 0 && !answers)
        {
            Console.Error.WriteLine(DesktopCommandLine.Explain(parse.Errors[0].Message));
            Console.Error.WriteLine(DesktopCommandLine.Hint);
            return 1;
        }
        return parse.Invoke();
    }

    static int Run(DesktopOptions options)
    {
        if (options.WriteIcon != null) return GameIcon.WritePng(options.WriteIcon) ? 0 : 1;
        using var launch = new GameLaunch(options, AppPaths.FromEnvironment());
        if ((launch.StartProblem ?? launch.CheckScene()) is { } problem)
        {
            Console.Error.WriteLine(problem);
            launch.World.Log.Error(problem);
            return 2;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // An error on another thread ends the process too; leave the same report behind.
            if (e.ExceptionObject is Exception error) Console.Error.WriteLine(CrashReport.Message(CrashReport.Write(launch.Paths.DataDir, error, launch.World, Velmora.Game.GameVersion.Current)));
        };
        try
        {
            return options.Headless ? HeadlessRun.Run(launch) : new DesktopWindow(launch).Run();
        }
        catch (Exception e)
        {
            // Nothing of the game is saved from here: the profile already holds every change made.
            launch.World.Log.Error($"The game stopped because of an error: {e.GetType().Name}: {e.Message}");
            string? report = CrashReport.Write(launch.Paths.DataDir, e, launch.World, Velmora.Game.GameVersion.Current);
            Console.Error.WriteLine(CrashReport.Message(report));
            return CrashReport.ExitCode;
        }
    }
}
