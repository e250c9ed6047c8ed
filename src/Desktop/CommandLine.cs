namespace Desktop;

public static class CommandLine
{
    public static int Run(string[] args) { Console.WriteLine("todo"); return 0; }
}
