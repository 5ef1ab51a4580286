/*
 * Runs the insights command against the real console.
 */
using Cubrio.Insights;

// The returned int becomes the process exit code.
return InsightsCommand.Run(args, Console.Out, Console.Error);
