"""A host that opens the own room of one user and has the pet say one sentence, then ends (standard library only)."""
import base64, json, math, os, struct, subprocess, sys, threading

view = os.environ.get("PETROOM_VIEW")
cmd = (["dotnet", view] if view.endswith(".dll") else [view]) if view else \
    ["dotnet", "run", "--project", "src/PetRoom.Desktop", "-c", "Release", "--no-build", "--"]
proc = subprocess.Popen(cmd + ["--headless", "--host", "stdio"], stdin=subprocess.PIPE, stdout=subprocess.PIPE)
awaited = ["the view"]
timer = threading.Timer(60, lambda: (print(f"host.py: timed out waiting for {awaited[0]}", file=sys.stderr), proc.kill(), os._exit(1)))
timer.daemon = True
timer.start()

def send(event, **data):
    proc.stdin.write((json.dumps({"event": event, "data": data}, ensure_ascii=False) + "\n").encode()); proc.stdin.flush()

def wait_for(event, **match):
    awaited[0] = event
    for line in proc.stdout:
        frame = json.loads(line)
        envelope = json.loads(frame["arg"]) if frame.get("method") == "ReceiveMessageFromUnity" else {}
        if envelope.get("event") == event and all(envelope["data"].get(k) == v for k, v in match.items()):
            return envelope["data"]
    sys.exit(f"host.py: the view ended before {event} (exit code {proc.wait()})")

user, text, rate, ids = "example-user", "你好！我是你的宠物。", 16000, {"epoch": 1, "messageId": "example-1"}
wait_for("unity.ready")
send("room.init", roomUserId=user, currentUserId=user, mode="owner", furnitureList=[],
     actors=[{"actorUserId": user, "petId": "default_b", "petName": "小番茄"}])
wait_for("room.init.success", roomUserId=user)
pcm = b"".join(struct.pack("<h", int(8000 * math.sin(2 * math.pi * 440 * i / rate))) for i in range(rate * 6 // 10))
chat = dict(roomUserId=user, visitorUserId=user, speakerId=user, speakerRole="my_pet", playOrder=1, **ids)
send("room.ai.chat.audio.play.prepare", action="happy_talk", content=text, **chat)
send("room.ai.chat.ai.text", phase="delta", content=text, **chat)
chunks = [pcm[i:i + rate // 10 * 2] for i in range(0, len(pcm), rate // 10 * 2)]
for n, piece in enumerate(chunks):
    send("room.ai.chat.audio.chunk", audioText=text if n == 0 else "", audioB64=base64.b64encode(piece).decode(),
         sampleRate=rate, format="pcm", final=n == len(chunks) - 1, **chat)
wait_for("room.ai.chat.audio.play.started", **ids)
wait_for("room.ai.chat.audio.play.completed", **ids)
print(f'host.py: the pet said "{text}"')
proc.stdin.close()
proc.wait()
