namespace Lodgora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lodgora");
        return 0;
    }
}
