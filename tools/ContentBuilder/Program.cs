namespace ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("ContentBuilder: nothing to build yet");
        return 0;
    }
}
