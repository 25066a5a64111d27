/*
 * Checks that compiling methods ahead of time spares their first call the JIT, and that the scan
 * copes with members that cannot be compiled. The runtime's own count of compiled methods, read
 * before and after a first call, is the proof.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MiniGolf.Engine.Tests.App;

public class CodeWarmUpTests
{
    [Fact]
    public void A_method_compiled_ahead_needs_no_compiling_at_its_first_call_and_odd_members_are_passed_over()
    {
        // the test assembly holds the odd members below: open generics, abstract and native methods
        int compiled = CodeWarmUp.Run([typeof(CodeWarmUpTests).Assembly]);
        Assert.True(compiled > 0);

        // Called once and discarded, so that compiling the counter call itself is not part of the
        // difference. Counting this thread alone keeps out methods compiled by tests running in
        // parallel.
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = WarmedAhead.FirstCalledNow(20);
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        // 1 + 2 + ... + 20 = 20 * 21 / 2 = 210.
        Assert.Equal(210, result);
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_engine_and_the_physics_engine_compile_ahead_without_a_failure()
    {
        int compiled = CodeWarmUp.Run([typeof(World).Assembly, typeof(Jitter2.World).Assembly]);
        Assert.True(compiled > 1000, $"{compiled} methods compiled");
    }

    private static class WarmedAhead
    {
        /// <summary>
        /// Inlined into the test, it would have no first call of its own to measure.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int FirstCalledNow(int n)
        {
            int sum = 0;
            for (int i = 1; i <= n; i++) sum += i;
            return sum;
        }
    }

    private abstract class Odd<T>
    {
        public abstract void Abstract();
        public T Keep(T value) => value;
        public static U Open<U>(U value) => value;
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int GetPid();
    }
}
