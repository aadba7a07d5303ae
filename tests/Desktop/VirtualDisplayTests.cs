/*
 * Starts six virtual displays at once and checks that their names are distinct and of the form :N,
 * then disposes them all, even when a check fails.
 */
namespace Tests.Desktop;

public class VirtualDisplayTests
{
    [XvfbFact]
    public void Displays_started_at_the_same_moment_each_get_a_free_number_of_their_own()
    {
        VirtualDisplay[] displays = Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => new VirtualDisplay("640x480")))).Result;
        try
        {
            Assert.Equal(displays.Length, displays.Select(d => d.Name).Distinct().Count());
            Assert.All(displays, d => Assert.Matches("^:[0-9]+$", d.Name));
        }
        finally
        {
            foreach (VirtualDisplay d in displays) d.Dispose();
        }
    }
}
