/*
 * Attaches the console before running the command line, whose result becomes the exit code.
 */
using Parkside;

Parkside.Desktop.WindowsConsole.AttachToParent();

return CommandLine.Run(args);
