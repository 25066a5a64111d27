using MiniGolf.Engine;

namespace MiniGolf;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        Console.WriteLine($"MiniGolf: the window comes with the drawing backend (options: {options.Command ?? "play"}).");
        return 0;
    }
}
