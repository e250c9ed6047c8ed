namespace Desktop;

public static class CommandLine
{
    public static int Main(string[] args) { Console.WriteLine("todo"); return 0; }
}
