/*
 * Turns the arguments into an exit code, with parse errors, help, install and path faults each
 * ending the run before DesktopApp starts.
 */
using Solitaire.Desktop;

var parsed = CommandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine("Solitaire: " + parsed.Error);
    Console.Error.WriteLine(CommandLine.Usage);
    return CommandLine.UsageExitCode;
}
if (parsed.Options!.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
// Tested after help, so "--help --install" prints the usage and installs nothing.
if (parsed.Options.Install || parsed.Options.Uninstall)
{
    return Solitaire.Desktop.Install.InstallCommand.Run(parsed.Options.Install, Console.Out);
}
// Parse looks only at a path's text; this looks at the disk, so --gallery naming an existing file
// exits with 1.
if (CommandLine.CheckPaths(parsed.Options) is string fault)
{
    Console.Error.WriteLine("Solitaire: " + fault);
    return CommandLine.EnvironmentExitCode;
}
try
{
    return DesktopApp.Run(parsed.Options);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // The machine refused something the program needs (a folder, a file): one line, not a trace.
    Console.Error.WriteLine($"Solitaire: {e.Message}");
    return CommandLine.EnvironmentExitCode;
}
