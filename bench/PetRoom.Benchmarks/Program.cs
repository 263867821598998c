namespace PetRoom.Benchmarks;

internal static class Program
{
    private static void Main() { }
}
