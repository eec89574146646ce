namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = DesktopCommandLine.Build();
        root.SetAction(result => Run(DesktopCommandLine.Read(result)));
        root.Subcommands.Add(ValidateCommand.Build());
        return root.Parse(args).Invoke();
    }

    static int Run(DesktopOptions options)
    {
        using var launch = new GameLaunch(options, AppPaths.FromEnvironment());
        if (launch.CheckScene() is { } problem)
        {
            Console.Error.WriteLine(problem);
            launch.World.Log.Error(problem);
            return 2;
        }
        return options.Headless ? HeadlessRun.Run(launch) : new DesktopWindow(launch).Run();
    }
}
