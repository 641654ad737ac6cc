/*
 * Prints one fixed line and returns 0, ignoring its arguments.
 */
namespace Lodgora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("bench");
        return 0;
    }
}
