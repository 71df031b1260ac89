namespace SchoolBus.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("School Bus: the desktop host is being assembled.");
        return 0;
    }
}
