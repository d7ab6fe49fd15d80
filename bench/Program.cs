namespace Nestling.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: bench <engine|ui>");
        return args.Length == 0 ? 2 : 1;
    }
}
