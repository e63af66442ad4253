/*
 * Hands the command line to the host and stays up until its task ends.
 */
using Tolvo.Server.Hosting;

await TolvoServerHost.RunAsync(args).ConfigureAwait(false);
