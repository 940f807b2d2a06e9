/*
 * Hands the command line to DesktopHost.Run and returns its result as the exit code.
 */
using Broadside.Desktop.Hosting;

return DesktopHost.Run(args);
