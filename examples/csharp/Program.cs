// A host that opens the own room of one user and has the pet say one sentence, then ends.
// The view: $PETROOM_VIEW (petroom.dll or the petroom executable), else the Release build under src/.
using PetRoom.HostClient;

var view = Environment.GetEnvironmentVariable("PETROOM_VIEW") is { Length: > 0 } given
    ? given
    : Path.Combine("src", "PetRoom.Desktop", "bin", "Release", "net10.0", "petroom.dll");
var timeout = TimeSpan.FromSeconds(30);
const string user = "example-user";
const string text = "你好！我是你的宠物。";

try
{
    await using var client = await PetRoomClient.StartHeadlessAsync(view);
    await client.WaitFor<UnityReady>(timeout: timeout);
    await client.SendAsync(RoomInit.OwnRoom(user, "default_b", "小番茄"));
    var opened = await client.WaitFor<RoomInitSuccess>(timeout: timeout);
    Console.WriteLine($"room open for {opened.RoomUserId}");

    var utterance = new Utterance
    {
        Text = text,
        Pcm = Pcm16.SineTone(440, TimeSpan.FromSeconds(0.6)),
        RoomUserId = user,
        Epoch = 1,
        MessageId = "example-1",
    };
    await client.SpeakAsync(utterance);
    await client.WaitFor<AudioPlayStarted>(e => e.MessageId == utterance.MessageId, timeout);
    var done = await client.WaitFor<AudioPlayCompleted>(e => e.MessageId == utterance.MessageId, timeout);
    Console.WriteLine($"the pet said \"{text}\" ({done.MessageId} completed)");
    return 0;
}
catch (Exception ex) when (ex is ViewWaitTimeoutException or ViewExitedException or FileNotFoundException)
{
    Console.Error.WriteLine("example host failed: " + ex.Message);
    return 1;
}
