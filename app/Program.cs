namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Heapsweep: the window arrives with the renderer; nothing to show yet.");
        return 0;
    }
}
