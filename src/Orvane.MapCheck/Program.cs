/*
 * Passes the arguments and standard output to MapCheckCommand; its result becomes the exit code.
 */
using Orvane.Config.MapTool;

return MapCheckCommand.Run(args, Console.Out);
