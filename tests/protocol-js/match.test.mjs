// A scripted match against a real room server, played by the official JavaScript SignalR client in each
// of the two encodings the hub speaks, with nothing of the game's own code: what a developer of another
// client would write from docs/protocol.md. Run with SWISHMARK_ROOMS_SERVER set to the room server's
// Swishmark.Rooms.dll (published or built): the test starts it on a free loopback port and stops it.
import { test, before, after } from "node:test";
import assert from "node:assert/strict";
import { spawn } from "node:child_process";
import { createServer } from "node:net";
import { randomUUID } from "node:crypto";
import { mkdtempSync } from "node:fs";
import { tmpdir } from "node:os";
import { join } from "node:path";
import signalR from "@microsoft/signalr";
import msgpack from "@microsoft/signalr-protocol-msgpack";
import WebSocket from "ws";

const serverDll = process.env.SWISHMARK_ROOMS_SERVER;
let server;
let address;

/** A loopback port nothing listens on now, for the node's silo (its hub takes port 0 and says which it got). */
const freePort = () => new Promise((resolve) => {
  const probe = createServer().listen(0, "127.0.0.1", () => {
    const { port } = probe.address();
    probe.close(() => resolve(port));
  });
});

before(async () => {
  assert.ok(serverDll, "SWISHMARK_ROOMS_SERVER names the room server's Swishmark.Rooms.dll");
  const args = [serverDll, "--port", "0", "--silo-port", String(await freePort()), "--cluster-id", "protocol-js-" + randomUUID(), "--log-level", "Warning",
    // Its own data folder (the score boards' database), never the machine's.
    "--data", mkdtempSync(join(tmpdir(), "swishmark-protocol-js-"))];
  server = spawn("dotnet", args, { stdio: ["ignore", "pipe", "inherit"] });
  address = await new Promise((resolve, reject) => {
    let seen = "";
    const timer = setTimeout(() => reject(new Error("the room server did not start: " + seen)), 60_000);
    server.stdout.on("data", (chunk) => {
      seen += chunk;
      const found = /room server on (http:\/\/[^\s]+)/.exec(seen);
      if (found) {
        clearTimeout(timer);
        resolve(found[1].replace(/\/$/, ""));
      }
    });
    server.on("exit", (code, signal) => reject(new Error(`the room server stopped (${code ?? signal}): ${seen}`)));
  });
});

after(() => server?.kill("SIGTERM"));

// The codes a client meets in this match.
const NameTaken = 32766, RoomNotFound = 32758, RoomFull = 32765, NotOwner = 32705, AlreadyActive = 32704, UnsupportedVersion = 32713;

for (const encoding of ["json", "messagepack"]) {
  const packed = encoding === "messagepack";
  // JSON names fields in camelCase, MessagePack in PascalCase; a move is a MessagePack array.
  const key = (name) => (packed ? name[0].toUpperCase() + name.slice(1) : name);
  const shape = (value) =>
    Array.isArray(value) ? value.map(shape)
      : value !== null && typeof value === "object" ? Object.fromEntries(Object.entries(value).map(([k, v]) => [key(k), shape(v)]))
        : value;
  const unshape = (value) =>
    Array.isArray(value) ? value.map(unshape)
      : value !== null && typeof value === "object" && !(value instanceof Uint8Array)
        ? Object.fromEntries(Object.entries(value).map(([k, v]) => [k[0].toLowerCase() + k.slice(1), unshape(v)]))
        : value;
  const move = (id, x, y, rotation, time) => (packed ? [id, x, y, rotation, time] : { id, x, y, rotation, time });
  const readMove = (m) => (packed ? { id: m[0], x: m[1], y: m[2], rotation: m[3], time: m[4] } : m);

  /** A player: a hub connection that said hello, keeping every event it is sent. */
  async function player(userId = randomUUID().replaceAll("-", ""), version = 1) {
    const builder = new signalR.HubConnectionBuilder()
      .withUrl(address + "/rooms", { transport: signalR.HttpTransportType.WebSockets, skipNegotiation: true })
      .configureLogging(signalR.LogLevel.None);
    if (packed) builder.withHubProtocol(new msgpack.MessagePackHubProtocol());
    const hub = builder.build();
    const events = {};
    const raw = {};
    for (const method of ["playerEntered", "playerLeft", "sceneLoad", "objectCreated", "remoteCall", "moved", "refused"])
      hub.on(method, (payload) => {
        (raw[method] ??= []).push(payload);
        (events[method] ??= []).push(method === "moved" ? readMove(payload) : unshape(payload));
      });
    await hub.start();
    const hello = unshape(await hub.invoke("Hello", shape({ protocolVersion: version, region: "", userId, playerName: "Js Player" })));
    const call = async (method, ...args) => unshape(await hub.invoke(method, ...args.map(shape)));
    const next = async (method, count = 1) => {
      const deadline = Date.now() + 10_000;
      while ((events[method]?.length ?? 0) < count) {
        if (Date.now() > deadline) throw new Error(`no "${method}" #${count} came (${encoding})`);
        await new Promise((r) => setTimeout(r, 5));
      }
      return events[method][count - 1];
    };
    return { hub, hello, userId, events, raw, call, next };
  }

  test(`a match in ${encoding}: hello, create, join, calls, moves, refusals, a drop and a rejoin with the token`, { timeout: 60_000 }, async () => {
    const name = "AJ" + Math.floor(Math.random() * 1e6);
    const host = await player();
    const guest = await player();
    assert.deepEqual(host.hello, { code: 0, message: "", region: "eu" });

    // Create and join by name; the raw reply's keys are the documented ones, in this encoding's casing.
    const raw = await host.hub.invoke("CreateRoom", shape({ name, options: { isVisible: false, maxPlayers: 2, playerTtlMs: 30000, emptyRoomTtlMs: 0 } }));
    assert.deepEqual(Object.keys(raw).sort(), ["code", "message", "room"].map(key).sort());
    assert.deepEqual(Object.keys(raw[key("room")]).sort(),
      ["name", "region", "localActor", "maxPlayers", "players", "sceneIndex", "kept", "rejoinToken"].map(key).sort());
    const created = unshape(raw);
    assert.equal(created.code, 0);
    assert.equal(created.room.localActor, 1);
    const joined = await guest.call("JoinRoom", { name, rejoinToken: null });
    assert.equal(joined.code, 0);
    assert.equal(joined.room.localActor, 2);
    assert.deepEqual(joined.room.players, [{ actor: 1, isInactive: false, name: "Js Player" }, { actor: 2, isInactive: false, name: "Js Player" }]);
    assert.deepEqual(await host.next("playerEntered"), { player: { actor: 2, isInactive: false, name: "Js Player" }, playerCount: 2 });
    assert.deepEqual(Object.keys(host.raw.playerEntered[0]).sort(), ["player", "playerCount"].map(key).sort()); // nothing more

    // The creator loads the scene; each player creates its ball; a call kept for later arrivals.
    assert.deepEqual(Object.keys(await host.hub.invoke("LoadScene", 2)).sort(), ["code", "message"].map(key).sort());
    assert.deepEqual(await guest.next("sceneLoad"), { sceneIndex: 2 });
    assert.equal((await host.call("Instantiate", { id: 1001, template: "flexibleBall0", x: 1.5, y: -2, rotation: 0 })).code, 0);
    assert.equal((await guest.call("Instantiate", { id: 2001, template: "aimedBall0", x: 0, y: 0, rotation: 0 })).code, 0);
    assert.deepEqual(await guest.next("objectCreated"), { object: { id: 1001, owner: 1, template: "flexibleBall0", x: 1.5, y: -2, rotation: 0 } });
    assert.equal((await host.call("Call", { viewId: 1, method: "changeReadyStatForOponenet", arguments: "[true]", buffered: true })).code, 0);
    assert.deepEqual(await guest.next("remoteCall"), { sender: 1, viewId: 1, method: "changeReadyStatForOponenet", arguments: "[true]" });

    // Moves at twenty a second over the hub: every one arrives, in order, as sent.
    const start = performance.now() / 1000;
    for (let i = 0; i < 20; i++) {
      await host.hub.send("Move", move(1001, i + 0.5, 2.25, 0.125, start + i * 0.05));
      await new Promise((r) => setTimeout(r, 50));
    }
    await guest.next("moved", 20);
    assert.deepEqual(guest.events.moved.map((m) => m.x), Array.from({ length: 20 }, (_, i) => i + 0.5));
    assert.deepEqual(guest.events.moved[19], { id: 1001, x: 19.5, y: 2.25, rotation: 0.125, time: start + 19 * 0.05 });

    // The move lane: a ticket from the hub, a binary hello, then 24-byte frames; the partner hears them as "moved".
    const lane = await host.call("OpenMoveLane");
    assert.equal(lane.code, 0);
    assert.equal(lane.path, "/moves");
    const socket = new WebSocket(address.replace("http", "ws") + lane.path);
    await new Promise((resolve, reject) => { socket.once("open", resolve); socket.once("error", reject); });
    const laneHello = Buffer.alloc(36);
    Buffer.from(lane.ticket, "base64url").copy(laneHello, 0);
    laneHello.writeInt32LE(1, 32);
    socket.send(laneHello);
    const frame = Buffer.alloc(24);
    frame.writeInt32LE(1001, 0);
    frame.writeFloatLE(7.5, 4);
    frame.writeFloatLE(-1, 8);
    frame.writeFloatLE(0.5, 12);
    frame.writeDoubleLE(start + 2, 16);
    socket.send(frame);
    assert.deepEqual(await guest.next("moved", 21), { id: 1001, x: 7.5, y: -1, rotation: 0.5, time: start + 2 });
    socket.close();

    // Refusals, each with its code: another's ball, a taken name, a room not there, a full room, an old version.
    await guest.hub.send("Move", move(1001, 1, 1, 0, start + 3));
    const refusal = await guest.next("refused");
    assert.deepEqual([refusal.operation, refusal.code], ["Move", NotOwner]);
    assert.equal((await guest.call("Call", { viewId: 1001, method: "oponenetHasWon", arguments: "[]", buffered: false })).code, NotOwner);
    const third = await player();
    assert.equal((await third.call("CreateRoom", { name, options: { isVisible: false, maxPlayers: 2, playerTtlMs: 0, emptyRoomTtlMs: 0 } })).code, NameTaken);
    assert.equal((await third.call("JoinRoom", { name: name + "0", rejoinToken: null })).code, RoomNotFound);
    assert.equal((await third.call("JoinRoom", { name, rejoinToken: null })).code, RoomFull);
    const outdated = await player(undefined, 0);
    assert.equal(outdated.hello.code, UnsupportedVersion);

    // The guest drops; its place is held, and only its rejoin token takes it back.
    await guest.hub.stop();
    assert.deepEqual(await host.next("playerLeft"), { player: { actor: 2, isInactive: true, name: "Js Player" }, playerCount: 1 });
    const impostor = await player(guest.userId);
    assert.equal((await impostor.call("JoinRoom", { name, rejoinToken: null })).code, AlreadyActive);
    const back = await player(guest.userId);
    const rejoined = await back.call("JoinRoom", { name, rejoinToken: joined.room.rejoinToken });
    assert.equal(rejoined.code, 0);
    assert.equal(rejoined.room.localActor, 2);
    assert.equal(rejoined.room.sceneIndex, 2);
    assert.deepEqual(rejoined.room.kept.map((k) => k.created?.id ?? k.call.method), [1001, 2001, "changeReadyStatForOponenet"]);
    assert.deepEqual(await host.next("playerEntered", 2), { player: { actor: 2, isInactive: false, name: "Js Player" }, playerCount: 2 });

    for (const p of [host, third, outdated, impostor, back]) await p.hub.stop();
  });
}
