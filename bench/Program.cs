/*
 * Picks a bench by the first argument and hands it the remaining ones, so "--store" after "server"
 * arrives as the first argument there; the bench's return value becomes the process's exit code.
 */
namespace Nestling.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "engine":
                return EngineBench.Run(args[1..]);
            case "ui":
                return UiBench.Run(args[1..]);
            case "startup":
                return StartupBench.Run(args[1..]);
            case "play":
                return PlayBench.Run(args[1..]);
            case "data":
                return DataBench.Run(args[1..]);
            case "web":
                return WebBench.Run(args[1..]);
            case "server":
                return ServerBench.Run(args[1..]);
            case "window":
                return WindowBench.Run(args[1..]);
            case "soak":
                return SoakBench.Run(args[1..]);
            case "dragdrop":
                return DragDropBench.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: bench <startup|window|soak|engine|ui|play|data|web|server|dragdrop>");
                // With no argument the exit code is 2; a name that matches no case exits with 1,
                // and matching is case-sensitive, so "UI" lands here too.
                return args.Length == 0 ? 2 : 1;
        }
    }
}
