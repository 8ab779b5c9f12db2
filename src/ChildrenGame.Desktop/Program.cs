/*
 * Hands the command line to AppMain.Run, whose result becomes the process's exit code.
 */
namespace Playroom.Desktop;

public static class Program
{
    public static int Main(string[] args) => AppMain.Run(args);
}
