namespace Korvel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("korvel: the desktop host is not built yet");
        return 1;
    }
}
