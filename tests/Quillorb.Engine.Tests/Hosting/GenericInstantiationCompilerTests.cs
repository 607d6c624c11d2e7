/*
 * Checks that compiling ahead from one type also reaches the generic code it calls, down to the
 * compiler-made class that caches a lambda. Compile reports each prepared method to a callback,
 * and the test searches that list.
 */
using System.Reflection;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tests.Hosting;

public sealed class GenericInstantiationCompilerTests
{
    private readonly struct Cell
    {
        public int Value { get; init; }
    }

    // Generic code over a struct whose lambda lives in a cache of its own closed type (the compiler's <>c).
    private static class Cells<T> where T : struct
    {
        public static int CountWhere(T[] cells) => cells.Count(static c => !c.Equals(default(T)));
    }

    private static class Caller
    {
        public static int Count() => Cells<Cell>.CountWhere([new Cell { Value = 1 }, default]);
    }

    [Fact]
    public void The_lambdas_and_initializer_of_a_generic_lambda_cache_are_compiled_with_the_code_that_reads_it()
    {
        var prepared = new List<MethodBase>();
        GenericInstantiationCompiler.Compile([typeof(Caller)], typeof(Caller).Assembly, depth: 2, prepared.Add);

        // Reflection returns the nested class open, because it takes T from Cells<T>. It must be
        // closed over Cell before it can equal a reported DeclaringType.
        var cache = typeof(Cells<>).GetNestedTypes(BindingFlags.NonPublic).Single(t => t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .MakeGenericType(typeof(Cell));
        Assert.Contains(prepared, m => m.DeclaringType == typeof(Cells<Cell>) && m.Name == nameof(Cells<Cell>.CountWhere));
        Assert.Contains(prepared, m => m.DeclaringType == cache && m is ConstructorInfo { IsStatic: true });
        Assert.Contains(prepared, m => m.DeclaringType == cache && m.Name.Contains("CountWhere", StringComparison.Ordinal));
        // Runs the prepared code as well: one of the two cells differs from default.
        Assert.Equal(1, Caller.Count());
    }
}
