/*
 * Passes the arguments and console streams to CommandLine.RunAsync, whose result becomes the exit
 * code.
 */
using NimbusGM.Server.Cli;

return await CommandLine.RunAsync(args, Console.Out, Console.Error);
