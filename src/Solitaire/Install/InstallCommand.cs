/*
 * Turns the install or uninstall request into an exit code: it checks the system, resolves the
 * user's folders from the environment, then lets Installer do the disk work and report to the same
 * writer.
 */
namespace Solitaire.Desktop.Install;

/// <summary>The --install and --uninstall commands of this system.</summary>
public static class InstallCommand
{
    public static int Run(bool install, TextWriter output)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Start-menu shortcuts (Windows) and an app bundle (macOS) are not made yet.
            output.WriteLine("Solitaire: --install and --uninstall know only the Linux desktop's folders so far; "
                + "on this system copy the published folder where you like and start the program from there.");
            return CommandLine.EnvironmentExitCode;
        }
        var folders = XdgFolders.From(Environment.GetEnvironmentVariable, out var why);
        // Null comes with the reason in why, for example when HOME is unset, relative or "/".
        if (folders == null)
        {
            output.WriteLine("Solitaire: " + why + ".");
            return CommandLine.EnvironmentExitCode;
        }
        var installer = new Installer(folders, output);
        try
        {
            // Uninstall works from the manifest alone, so it runs before the executable's path is
            // needed.
            if (!install) return installer.Uninstall();
            var exe = Environment.ProcessPath;
            if (exe == null)
            {
                output.WriteLine("Solitaire: the program cannot tell where it runs from.");
                return CommandLine.EnvironmentExitCode;
            }
            // Only the file name is passed on, and Install looks for it in the base directory;
            // started through the dotnet host, the name would be the host's, and Install refuses
            // if no such file is there.
            return installer.Install(AppContext.BaseDirectory, Path.GetFileName(exe));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("Solitaire: " + e.Message);
            return CommandLine.EnvironmentExitCode;
        }
    }
}
