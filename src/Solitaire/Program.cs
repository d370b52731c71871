/*
 * Parses the arguments, answers a bad command line or a help request itself, and otherwise returns
 * DesktopApp's exit code.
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
return DesktopApp.Run(parsed.Options);
