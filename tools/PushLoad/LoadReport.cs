/*
 * Holds the figures of one finished load run, judges them and prints them. LoadRun.run fills the
 * record once, at its end; Program prints it and then turns the verdict into the exit code. A null
 * figure stands for something that was not asked for or has no reading, and the verdict and the
 * printing keep it apart from zero.
 */
namespace Pebblonia.PushLoad;

/// <summary>What a load run saw. Complete when every device joined, stayed connected and heard both its messages once.</summary>
public sealed record LoadReport(
    int devices, int brokers, int? registered, int joined, int held, int deliveredToOne, int deliveredToEveryone, int heardTwice,
    int misplaced, int sendsRefused, Timing toOne, Timing toEveryone, Timing all, TimeSpan joinTime, Timing eachJoin, TimeSpan toOneTime,
    TimeSpan toEveryoneTime, int? rejoined, TimeSpan rejoinTime, Timing eachRejoin, long? idleKiB, long? joinedKiB, long? busyKiB, TimeSpan runTime, IReadOnlyList<string> problems)
{
    /// <summary>
    /// A null registered or rejoined is replaced by the number it is compared with, so a step that
    /// was not run cannot fail the verdict. With 100 devices of which 99 joined and 99 came back,
    /// the rejoin test passes but joined == devices does not.
    /// </summary>
    public bool complete => (registered ?? devices) == devices && joined == devices && held == devices && deliveredToOne == devices && deliveredToEveryone == devices
        && heardTwice == 0 && misplaced == 0 && sendsRefused == 0 && (rejoined ?? joined) == joined;

    public void print(TextWriter o)
    {
        o.WriteLine($"devices                 {devices} over {brokers} broker node(s)");
        o.WriteLine($"connections held        {held} of {devices}");
        o.WriteLine(registered is null ? "registrations answered  none asked: the logins were made beforehand"
            : $"registrations answered  {registered} of {devices}");
        o.WriteLine($"devices listening       {joined} of {devices} (all joined in {joinTime.TotalSeconds:0.0} s)");
        o.WriteLine($"joining, each device    {eachJoin} (connecting, registering, subscribing)");
        o.WriteLine($"delivered to one        {deliveredToOne} of {joined} ({toOneTime.TotalSeconds:0.0} s for all)");
        o.WriteLine($"delivered to everyone   {deliveredToEveryone} of {joined} ({toEveryoneTime.TotalSeconds:0.0} s for all)");
        o.WriteLine($"delivery time, to one   {toOne}");
        o.WriteLine($"delivery time, everyone {toEveryone}");
        o.WriteLine($"delivery time, all      {all}");
        if (rejoined is not null)
            o.WriteLine($"came back under logins  {rejoined} of {joined} in {rejoinTime.TotalSeconds:0.0} s (each: {eachRejoin})");
        o.WriteLine($"broker memory (RSS)     {BrokerMemory.describe(idleKiB)} idle, {BrokerMemory.describe(joinedKiB)} with every device, {BrokerMemory.describe(busyKiB)} after the messages");
        // Growth from idle to after the messages, shared among the devices that joined: 10000 KiB
        // idle, 30000 busy and 1000 joined print 20.0. The cast to double keeps the fraction.
        if (idleKiB is not null && busyKiB is not null && joined > 0)
            o.WriteLine($"broker memory a device  {(busyKiB.Value - idleKiB.Value) / (double)joined:0.0} KiB");
        o.WriteLine($"run time                {runTime.TotalSeconds:0.0} s");
        if (heardTwice + misplaced + sendsRefused > 0)
            o.WriteLine($"faults                  {heardTwice} heard twice, {misplaced} misplaced, {sendsRefused} sends refused");
        // LoadRun sorts the problems by how often they occurred, so these five are the commonest.
        foreach (var problem in problems.Take(5)) o.WriteLine($"could not join          {problem}");
        o.WriteLine(complete ? "Every device joined, stayed connected and heard both messages." : "NOT every device joined, stayed and heard both messages.");
    }
}
