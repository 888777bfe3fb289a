namespace Pebblewick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pebblewick desktop host: not built yet.");
        return 0;
    }
}
