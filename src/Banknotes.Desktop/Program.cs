namespace Banknotes.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Banknotes");
        return 0;
    }
}
