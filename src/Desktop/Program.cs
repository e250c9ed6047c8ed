// Passes the arguments to CommandLine.Run and returns its result as the exit code.
return Desktop.CommandLine.Run(args);
