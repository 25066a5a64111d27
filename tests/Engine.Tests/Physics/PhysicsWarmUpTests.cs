/*
 * Runs the warm-up scene on a separate thread and checks that all five kinds of callback were
 * heard there.
 */
namespace MiniGolf.Engine.Tests.Physics;

public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_scene_reaches_every_kind_of_callback_on_a_thread_of_its_own()
    {
        PhysicsWarmUp.Heard heard = null!;
        var thread = new Thread(() => heard = PhysicsWarmUp.Run());
        thread.Start();
        // Join waits for the run to end, so heard is set before it is read.
        thread.Join();
        Assert.True(heard.Begins >= 3, $"{heard.Begins} collisions began (floor, walls, crate)");
        Assert.True(heard.Continues > 0 && heard.Ends > 0, $"{heard.Continues} continues, {heard.Ends} ends");
        Assert.True(heard.Enters > 0 && heard.Leaves > 0, $"{heard.Enters} trigger enters, {heard.Leaves} leaves");
    }
}
