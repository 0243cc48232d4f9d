namespace Stitchtime;

public static class Program
{
    public static int Main()
    {
        Console.Error.WriteLine("stitchtime: the window program is being assembled; nothing to run yet.");
        return 1;
    }
}
