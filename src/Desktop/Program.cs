return Desktop.CommandLine.Main(args);
