/*
 * Checks that AtelierDecor.Add puts as many pieces into a batch as AtelierDecor.PieceCount gives
 * for the same length.
 */
using Game.Content;
using Spindle;

namespace Game.Tests.Content;

public sealed class AtelierDecorTests
{
    public static TheoryData<float> Lengths()
    {
        // Short and long ends, and every shipped layout's length.
        var shipped = LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName)).Select(l => l.Length);
        // Distinct, because layouts may share a length with each other or with the fixed ones, and
        // one case per length is enough.
        return new TheoryData<float>(new[] { 0f, 11.5f, 40f, 1000f }.Concat(shipped).Distinct());
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_hall_of_a_layout_is_as_many_pieces_as_its_list_is_sized_for(float length)
    {
        var decor = new World().CreateObject("Runway Decor").AddComponent<DecorBatch>();

        AtelierDecor.Add(decor, length, 5f);

        Assert.Equal(AtelierDecor.PieceCount(length), decor.Pieces.Count);
    }
}
