// The game's script debugger driven by the Debug Adapter Protocol test client, against the real game
// executable (GAME_DLL). Run by tests/Game.Tests (DebuggerProtocolTests), or by hand:
//   GAME_DLL=src/Game/bin/Debug/net10.0/Game.dll CHECKOUT=<author checkout> node --test tests/dap/
'use strict';
/**
 * The runner's own function keeps a separate name because `test` is the wrapper that adds the
 * limit. Options are spread after the timeout, so a case could set its own. Subtests go through
 * `t.test`, not the wrapper; their parent awaits them, so its 120000 ms cover all its subtests
 * together.
 */
const nodeTest = require('node:test').test;
// Every case has a time limit: a request the game never answers would otherwise wait for ever.
const test = (name, a, b) => typeof a === 'function' ? nodeTest(name, { timeout: 120000 }, a) : nodeTest(name, { timeout: 120000, ...a }, b);
const assert = require('node:assert/strict');
const { DebugClient } = require('@vscode/debugadapter-testsupport');
const { spawn } = require('node:child_process');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const net = require('node:net');

/**
 * Read while the module loads, so a missing variable fails the run at once with this message
 * instead of failing case after case at spawn.
 */
const gameDll = process.env.GAME_DLL;
if (!gameDll) throw new Error('GAME_DLL names the game executable (Game.dll)');
/**
 * The line numbers, frame names and values in most cases below point into this script. Adding or
 * removing a line in it shifts every expectation after that line.
 */
const fixture = path.join(__dirname, 'fixtures', 'stepping.lua');
/**
 * Milliseconds, half the 120000 of a case: a wait begun in the first half of a case fails with its
 * own message, and with the game's output, before the runner cuts the case off.
 */
const Long = 60000;

/** Starts the game with ARGS and the debugger on a free port; resolves once it listens. */
async function startGame(args, cwd) {
  // A new data directory for each run, so cases share no saved state; `kill` removes it.
  const data = fs.mkdtempSync(path.join(os.tmpdir(), 'dap-data-'));
  // Port 0 lets the system choose a free port, so the number is known only from the line the game
  // prints. Both outputs are piped because that line and the text for failure messages are read
  // from them.
  const proc = spawn('dotnet', [gameDll, '--data', data, '--debug-port', '0', ...args], { cwd: cwd || process.cwd(), stdio: ['ignore', 'pipe', 'pipe'] });
  let output = '';
  // Resolves with the exit code, also when that is not 0, so a case can assert on a failing run.
  // Node gives null here when a signal ended the process.
  const exited = new Promise(resolve => proc.on('exit', code => resolve(code)));
  const port = await new Promise((resolve, reject) => {
    const timer = setTimeout(() => reject(new Error('the game did not listen:\n' + output)), Long);
    // Chunks need not end at line breaks, so the pattern runs on all text gathered so far. The
    // handler goes on collecting after the port is found; resolving again has no effect, and the
    // later text serves the failure messages.
    const seen = chunk => {
      output += chunk;
      const m = /\[Debugger\] listening on 127\.0\.0\.1:(\d+)/.exec(output);
      if (m) { clearTimeout(timer); resolve(Number(m[1])); }
    };
    proc.stdout.on('data', seen);
    proc.stderr.on('data', seen);
    // Matters only before the port is known. Afterwards the promise is settled and this rejection
    // does nothing, so a normal exit at the end of a case passes unnoticed here.
    proc.on('exit', code => reject(new Error('the game exited (' + code + ') before listening:\n' + output)));
  });
  return {
    proc, port, exited,
    // A function, because `output` is a string that is replaced as it grows; a plain property
    // would keep the text as it was at startup.
    output: () => output,
    // `exitCode` is null while the process runs, so a game that has already ended with a code is
    // not signalled again. The directory goes last, after the process that uses it.
    kill: () => { if (proc.exitCode === null) proc.kill('SIGKILL'); fs.rmSync(data, { recursive: true, force: true }); },
  };
}

/** A client whose events are kept in order, so none is missed between requests. */
async function connect(port) {
  // The runtime and program arguments are placeholders: `start` is given a port below, so the
  // client connects to the running game instead of launching an adapter.
  const dc = new DebugClient('node', 'unused', 'lua');
  dc.defaultTimeout = Long;
  // For each event name at most one of the two lists has entries: `next` empties the queue before
  // it registers a waiter, and an event is queued only when nobody waits.
  const queues = {};
  const waiters = {};
  // These are the events `next` can deliver. Asking for another name throws, since it has no
  // queue; add the name here first.
  for (const name of ['stopped', 'output', 'terminated', 'exited', 'initialized']) {
    queues[name] = [];
    waiters[name] = [];
    dc.on(name, e => {
      const w = waiters[name].shift();
      if (w) w(e); else queues[name].push(e);
    });
  }
  // Takes the oldest unread event and removes it, so each `stopped` is seen once and in order. A
  // case that leaves a stop unread gets that one at its next call, not the newer one.
  dc.next = (name, timeout = Long) => {
    if (queues[name].length) return Promise.resolve(queues[name].shift());
    return new Promise((resolve, reject) => {
      const timer = setTimeout(() => reject(new Error('no ' + name + ' event within ' + timeout + ' ms')), timeout);
      waiters[name].push(e => { clearTimeout(timer); resolve(e); });
    });
  };
  /** Output events until one whose text matches. */
  dc.outputMatching = async (pattern) => {
    // Output that does not match is dropped for good, so expected lines must be asked for in the
    // order the game prints them. The time limit applies to each event, not to the whole search.
    for (;;) {
      const e = await dc.next('output');
      if (pattern.test(e.body.output)) return e;
    }
  };
  // Connects last, when the listeners are in place, so even an event sent right after connecting
  // is queued.
  await dc.start(port);
  return dc;
}

/** initialize, attach, the breakpoints and exception filters, configurationDone: in the order clients send them. */
async function attach(dc, { breakpoints = {}, exceptions = [], beforeDone } = {}) {
  // Lines and columns count from 1 and sources are plain paths, which is why the cases compare Lua
  // line numbers and `path.join` results directly.
  const init = await dc.initializeRequest({ adapterID: 'lua', linesStartAt1: true, columnsStartAt1: true, pathFormat: 'path' });
  // The answer is awaited before configurationDone goes out, so the game must answer attach on its
  // own; holding it back until configurationDone would stall every case here.
  await dc.attachRequest({});
  await dc.next('initialized');
  // One request per file. In the protocol the list replaces all earlier breakpoints of that
  // source, which is why cases clear a file by sending an empty list.
  for (const [file, list] of Object.entries(breakpoints)) await dc.setBreakpointsRequest({ source: { path: file }, breakpoints: list });
  await dc.setExceptionBreakpointsRequest({ filters: exceptions });
  // The last moment before configurationDone, with breakpoints and filters already set. The
  // uncaught error case uses it to set `fail` in time.
  if (beforeDone) await beforeDone();
  await dc.configurationDoneRequest();
  // The capabilities from the initialize answer, for cases that check what the game supports.
  return init.body;
}

/**
 * Frames come innermost first. Their ids hold only for the current stop, so cases ask again after
 * each step or continue.
 */
async function stack(dc) {
  const r = await dc.stackTraceRequest({ threadId: 1 });
  return r.body.stackFrames;
}

/**
 * Takes the first scope, which is Locals; the last case in this file pins the order Locals,
 * Upvalues, Globals that this relies on.
 */
async function locals(dc, frameId) {
  const scopes = (await dc.scopesRequest({ frameId })).body.scopes;
  return (await dc.variablesRequest({ variablesReference: scopes[0].variablesReference })).body.variables;
}

/**
 * When two variables share a name, as shadowed Lua locals can, the later one in the list wins.
 */
const byName = (vars) => Object.fromEntries(vars.map(v => [v.name, v]));

/** Ends a --lua run of the fixture: breakpoints off, then `done` lets LuaUpdate call os.exit(0). */
async function finish(dc, game) {
  // Breakpoints go first: one still set could stop the scripts again after the continue, and the
  // run would not reach its end. Only the fixture's are cleared, so a case with breakpoints in
  // another file must clear those itself.
  await dc.setBreakpointsRequest({ source: { path: fixture }, breakpoints: [] });
  // Answered whether or not the scripts are stopped; the run can end only after it.
  await dc.continueRequest({ threadId: 1 });
  // No frame is given, so the assignment has to reach the global that `LuaUpdate` reads, not a
  // local of some stopped frame.
  await dc.evaluateRequest({ expression: 'done = true', context: 'repl' });
  await dc.next('terminated');
  assert.equal(await game.exited, 0);
}

async function withGame(args, body, cwd) {
  const game = await startGame(args, cwd);
  try {
    // A game that ends while the case still waits on it fails the case (a request would wait forever).
    const early = game.exited.then(code => new Promise((_, reject) =>
      setTimeout(() => reject(new Error('the game exited (' + code + ') while the case still ran')), 3000).unref()));
    // The 3000 ms after an exit leave a case that ends the game itself, as `finish` does, time for
    // its last assertions. When the body wins, the later rejection of `early` is already handled
    // by the race and raises nothing.
    await Promise.race([body(game), early]);
  } catch (e) {
    // The message is extended in place and the same error rethrown, so an assertion keeps its type
    // and its expected and actual values. Only the last 4000 characters are added.
    e.message += '\n--- game output ---\n' + game.output().slice(-4000);
    throw e;
  } finally {
    // Runs on success too; after a normal exit it just removes the data directory.
    game.kill();
  }
}

test('a breakpoint in a --lua script stops with the stack and the locals', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  const caps = await attach(dc, { breakpoints: { [fixture]: [{ line: 3 }] } });
  assert.equal(caps.supportsConfigurationDoneRequest, true);
  const stopped = await dc.next('stopped');
  assert.equal(stopped.body.reason, 'breakpoint');
  // Not a stop on an error: there is no error to describe.
  await assert.rejects(dc.customRequest('exceptionInfo', { threadId: 1 }), /did not stop on an error/);
  const frames = await stack(dc);
  // The whole list is compared, so any extra host or C frame in the stack would fail the case.
  // Callers show the line of the call they are in: `work` is at 10, where it calls `add`.
  assert.deepEqual(frames.map(f => [f.name, f.line]), [['add', 3], ['work', 10], ['main chunk', 18]]);
  for (const f of frames) assert.equal(f.source.path, fixture);
  const vars = byName(await locals(dc, frames[0].id));
  assert.equal(vars.a.value, '0');
  assert.equal(vars.b.value, '1');
  // `work` is held inside its first call: `i` is 1, and `total` is still 0 because the result of
  // `add` has not come back yet.
  const outer = byName(await locals(dc, frames[1].id));
  assert.equal(outer.n.value, '3');
  assert.equal(outer.total.value, '0');
  assert.equal(outer.i.value, '1');
  const threads = (await dc.threadsRequest()).body.threads;
  assert.deepEqual(threads.map(t => t.name), ['main']);
  await finish(dc, game);
}));

// The loop calls `add` three times, with (a, b) = (0, 1), (1, 2) and (3, 3). Hit count '2'
// therefore stops at (1, 2), while 'b == 3' and '>= 3' both stop at (3, 3). Each case starts its
// own game, so hits are counted from zero.
test('conditions, hit counts and log messages decide which hits stop', async (t) => {
  const cases = [
    { name: 'condition', bp: { line: 3, condition: 'b == 3' }, expect: { a: '3', b: '3' } },
    { name: 'hit count', bp: { line: 3, hitCondition: '2' }, expect: { a: '1', b: '2' } },
    { name: 'hit count with an operator', bp: { line: 3, hitCondition: '>= 3' }, expect: { a: '3', b: '3' } },
  ];
  for (const c of cases) {
    await t.test(c.name, () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
      const dc = await connect(game.port);
      await attach(dc, { breakpoints: { [fixture]: [c.bp] } });
      const stopped = await dc.next('stopped');
      assert.equal(stopped.body.reason, 'breakpoint');
      const frames = await stack(dc);
      const vars = byName(await locals(dc, frames[0].id));
      for (const [k, v] of Object.entries(c.expect)) assert.equal(vars[k].value, v, k);
      await finish(dc, game);
    }));
  }
  await t.test('log message', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
    const dc = await connect(game.port);
    await attach(dc, { breakpoints: { [fixture]: [{ line: 4, logMessage: 'sum {a}+{b} = {sum}' }] } });
    assert.equal((await dc.outputMatching(/^sum /)).body.output, 'sum 0+1 = 1\n');
    assert.equal((await dc.outputMatching(/^sum /)).body.output, 'sum 1+2 = 3\n');
    assert.equal((await dc.outputMatching(/^sum /)).body.output, 'sum 3+3 = 6\n');
    // Log points never stop: print's line arrives as standard output.
    assert.equal((await dc.outputMatching(/^result /)).body.category, 'stdout');
    await finish(dc, game);
  }));
});

test('step in, over and out follow the calls', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  await attach(dc, { breakpoints: { [fixture]: [{ line: 10 }] } });
  await dc.next('stopped');
  // The breakpoint goes, so that only the steps stop from here.
  await dc.setBreakpointsRequest({ source: { path: fixture }, breakpoints: [] });
  const where = async () => (await stack(dc)).map(f => [f.name, f.line]);
  assert.deepEqual((await where())[0], ['work', 10]);
  // The step lands on the first line of `add`, 3, and the callers keep their lines.
  await dc.stepInRequest({ threadId: 1 });
  assert.equal((await dc.next('stopped')).body.reason, 'step');
  assert.deepEqual(await where(), [['add', 3], ['work', 10], ['main chunk', 18]]);
  await dc.nextRequest({ threadId: 1 });
  await dc.next('stopped');
  assert.deepEqual((await where())[0], ['add', 4]);
  await dc.stepOutRequest({ threadId: 1 });
  await dc.next('stopped');
  // Out of add, back in work at the loop's own line.
  assert.deepEqual(await where(), [['work', 9], ['main chunk', 18]]);
  await dc.nextRequest({ threadId: 1 });
  await dc.next('stopped');
  let frames = await stack(dc);
  assert.deepEqual([frames[0].name, frames[0].line], ['work', 10]);
  // Second round of the loop: the first call returned 0 + 1, so `total` is 1.
  assert.deepEqual([byName(await locals(dc, frames[0].id)).i.value, byName(await locals(dc, frames[0].id)).total.value], ['2', '1']);
  // Over the call to add: the next stop is in work again, after it.
  await dc.nextRequest({ threadId: 1 });
  await dc.next('stopped');
  frames = await stack(dc);
  assert.deepEqual(frames.map(f => [f.name, f.line]), [['work', 9], ['main chunk', 18]]);
  // The stepped-over call ran in full: 1 + 2 gives 3.
  assert.equal(byName(await locals(dc, frames[0].id)).total.value, '3');
  await finish(dc, game);
}));

test('a table and a host object expand', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  await attach(dc, { breakpoints: { [fixture]: [{ line: 18 }] } });
  await dc.next('stopped');
  const frames = await stack(dc);
  const vars = byName(await locals(dc, frames[0].id));
  assert.equal(vars.config.type, 'table');
  const config = byName((await dc.variablesRequest({ variablesReference: vars.config.variablesReference })).body.variables);
  // Strings are shown as Lua literals, quotes included; values sent to `setVariable` are written
  // the same way.
  assert.equal(config.name.value, '"probe"');
  assert.equal(config.name.evaluateName, 'config.name');
  const sizes = (await dc.variablesRequest({ variablesReference: config.sizes.variablesReference })).body.variables;
  // Lua entries are named from [1], while the host list below keeps its own numbering from [0].
  assert.deepEqual(sizes.map(v => [v.name, v.value]), [['[1]', '1'], ['[2]', '2'], ['[3]', '3']]);
  // The full .NET type name includes the version of the core library, so this string must change
  // when the game moves to another major runtime.
  assert.equal(vars.list.type, 'System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]]');
  const list = byName((await dc.variablesRequest({ variablesReference: vars.list.variablesReference })).body.variables);
  assert.equal(list.Count.value, '1');
  assert.equal(list['[0]'].value, '7');
  // Values set from the client reach the script: the table field and the local.
  await dc.setVariableRequest({ variablesReference: vars.config.variablesReference, name: 'name', value: '"changed"' });
  assert.equal((await dc.evaluateRequest({ expression: 'config.name', frameId: frames[0].id, context: 'hover' })).body.result, '"changed"');
  await finish(dc, game);
}));

test('evaluation in a frame sees its locals and upvalues and writes them back', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  await attach(dc, { breakpoints: { [fixture]: [{ line: 3 }] } });
  await dc.next('stopped');
  const frames = await stack(dc);
  const ev = async (expression, frameId, context = 'watch') => (await dc.evaluateRequest({ expression, frameId, context })).body;
  assert.equal((await ev('a + b * 10', frames[0].id)).result, '10');
  assert.equal((await ev('n', frames[1].id)).result, '3');
  assert.equal((await ev('add ~= nil', frames[1].id)).result, 'true');
  const table = await ev('{ 1, 2, x = "y" }', frames[0].id, 'repl');
  // A positive reference means the client can expand the result, even for a table that exists only
  // through this evaluation.
  assert.ok(table.variablesReference > 0);
  await assert.rejects(ev('nosuch.field', frames[0].id), /attempt to index/);
  // Completion in the debug console: a frame's locals and upvalues, globals, and fields after a dot.
  const complete = async (text, frameId, column = text.length + 1) =>
    (await dc.customRequest('completions', { text, column, frameId })).body.targets;
  const labels = (targets) => targets.map(t => t.label);
  // At add's first line its local sum is not in scope yet; b is, and the keyword break.
  assert.deepEqual(labels(await complete('b', frames[0].id)), ['b', 'break']);
  assert.ok(labels(await complete('ad', frames[1].id)).includes('add'));
  const main = frames.find(f => f.name === 'main chunk').id;
  const sizes = await complete('1 + #config.si', main);
  // `start` counts from 1, as agreed in initialize: in '1 + #config.si' the s is the 13th
  // character. Only the two typed characters after the dot are replaced, not the whole path.
  assert.deepEqual(sizes.map(t => [t.label, t.start, t.length]), [['sizes', 13, 2]]);
  assert.deepEqual(labels(await complete('string.for', main)), ['format']);
  // A host object's members, through the bridge's own reflection of the type.
  assert.ok(labels(await complete('list:Ad', main)).includes('Add'));
  // Only the text before the cursor counts.
  assert.ok(labels(await complete('pr = 1', main, 3)).includes('print'));
  // A prefix that cannot be resolved yields an empty list, not a failed request, unlike the same
  // expression in an evaluation.
  assert.deepEqual(labels(await complete('nosuch.x', main)), []);
  // An assignment in the REPL changes the frame's local: the sum grows by 100 once.
  await ev('a = a + 100', frames[0].id, 'repl');
  await dc.setBreakpointsRequest({ source: { path: fixture }, breakpoints: [] });
  await dc.continueRequest({ threadId: 1 });
  // The added 100 carries through the later calls: 100 + 1 = 101, then 103, then 106, where an
  // untouched run gives 6.
  assert.equal((await dc.outputMatching(/^result /)).body.output, 'result 106\n');
  await finish(dc, game);
}));

test('errors stop the scripts where they are raised, caught or not', async (t) => {
  await t.test('an error no script catches', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
    const dc = await connect(game.port);
    // `fail` is set before configurationDone, and `frames` is 2 at the stop, so the error comes
    // early in the run.
    await attach(dc, { exceptions: ['uncaught'], beforeDone: () => dc.evaluateRequest({ expression: 'fail = true', context: 'repl' }) });
    const stopped = await dc.next('stopped');
    assert.equal(stopped.body.reason, 'exception');
    assert.match(stopped.body.text, /failing on purpose/);
    const frames = await stack(dc);
    // The frames of the error function and the handler are left out: the top one raised the error.
    assert.deepEqual(frames.map(f => [f.name, f.line]), [['LuaUpdate', 25]]);
    const info = (await dc.customRequest('exceptionInfo', { threadId: 1 })).body;
    // An error that nothing in Lua catches reports 'unhandled'; the pcall case below expects
    // 'always' for the same field.
    assert.deepEqual([info.exceptionId, info.breakMode], ['uncaught', 'unhandled']);
    assert.match(info.description, /stepping\.lua:25: failing on purpose/);
    assert.equal(info.details.stackTrace, fixture + ':25 in LuaUpdate');
    assert.equal((await dc.evaluateRequest({ expression: 'frames', frameId: frames[0].id, context: 'watch' })).body.result, '2');
    // `finish` cannot end this case, since it expects exit code 0 and here the error itself ends
    // the run.
    await dc.continueRequest({ threadId: 1 });
    await dc.next('terminated');
    // The error goes on to the host as before: a --lua run ends with 1.
    assert.equal(await game.exited, 1);
  }));
  await t.test('an error caught by pcall', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
    const dc = await connect(game.port);
    await attach(dc, { exceptions: ['caught'] });
    const stopped = await dc.next('stopped');
    assert.equal(stopped.body.reason, 'exception');
    assert.match(stopped.body.text, /^Caught error: caught on purpose/);
    const frames = await stack(dc);
    // The frame is looked up by name, so the case does not depend on how many frames lie between
    // the error and the main chunk.
    assert.equal(frames.find(f => f.name === 'main chunk').line, 20);
    const info = (await dc.customRequest('exceptionInfo', { threadId: 1 })).body;
    assert.deepEqual([info.exceptionId, info.breakMode, info.description], ['caught', 'always', 'caught on purpose']);
    await finish(dc, game);
  }));
});

test('an error in a script component stops where it is raised, and the walk goes on after', () => {
  const component = path.join(__dirname, 'fixtures', 'component.lua');
  return withGame(['--lua', component, '--debug-wait'], async (game) => {
    const dc = await connect(game.port);
    // The error counts as uncaught because no script catches it, although the host handles it and
    // the run goes on to exit with 0.
    await attach(dc, { exceptions: ['uncaught'] });
    const stopped = await dc.next('stopped');
    assert.equal(stopped.body.reason, 'exception');
    assert.match(stopped.body.text, /component failing on purpose/);
    const frames = await stack(dc);
    // The component's frame on top: the walk's message handler and the error function are left out.
    assert.deepEqual([frames[0].line, frames[0].source.path], [7, component]);
    assert.equal((await dc.evaluateRequest({ expression: 'self.frames', frameId: frames[0].id, context: 'watch' })).body.result, '2');
    await dc.continueRequest({ threadId: 1 });
    // The host reports it as before.
    await dc.outputMatching(/component failing on purpose/);
    // Ends the run without `finish`, whose breakpoint request names the other fixture; this
    // component answers to `done` as well.
    await dc.evaluateRequest({ expression: 'done = true', context: 'repl' });
    await dc.next('terminated');
    assert.equal(await game.exited, 0);
  });
});

test('pause stops a script busy in a loop, and the loop can be ended from the frame', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  await attach(dc, {});
  await dc.evaluateRequest({ expression: 'spin = true', context: 'repl' });
  await new Promise(r => setTimeout(r, 200));
  await dc.pauseRequest({ threadId: 1 });
  const stopped = await dc.next('stopped');
  assert.equal(stopped.body.reason, 'pause');
  const top = (await stack(dc))[0];
  assert.deepEqual([top.name, top.line], ['LuaUpdate', 27]);
  assert.ok(Number((await dc.evaluateRequest({ expression: 'spun', frameId: top.id, context: 'watch' })).body.result) > 0);
  // Without this the loop would spin on after the continue, and `LuaUpdate` would not get round to
  // seeing `done`.
  await dc.evaluateRequest({ expression: 'spin = false', frameId: top.id, context: 'repl' });
  await finish(dc, game);
}));

test('a chunk with no file is served through source requests', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  await attach(dc, { breakpoints: { [fixture]: [{ line: 31 }] } });
  await dc.evaluateRequest({ expression: 'callIt = true', context: 'repl' });
  await dc.next('stopped');
  await dc.stepInRequest({ threadId: 1 });
  await dc.next('stopped');
  const frames = await stack(dc);
  // The top frame is left out of the name check; what identifies the generated function is its
  // line and its source.
  assert.deepEqual(frames.slice(1).map(f => [f.name, f.line]), [['callGenerated', 31], ['LuaUpdate', 26]]);
  assert.equal(frames[0].line, 2);
  const source = frames[0].source;
  assert.equal(source.path, undefined);
  // In the protocol a reference above 0 tells the client to fetch the text with a source request,
  // which is the only way here because there is no path.
  assert.ok(source.sourceReference > 0);
  const text = (await dc.sourceRequest({ sourceReference: source.sourceReference, source })).body.content;
  assert.equal(text, 'return function(x)\n  return x * 2\nend');
  await finish(dc, game);
}));

test('chunks the scripts load themselves name their files, or are served by name', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const loaded = path.join(__dirname, 'fixtures', 'loaded.lua');
  const dc = await connect(game.port);
  // loaded.lua is compiled only once the scripts call dofile and loadfile: its breakpoint must still hit.
  await attach(dc, { breakpoints: { [loaded]: [{ line: 3 }], [fixture]: [{ line: 47 }] } });
  await dc.evaluateRequest({ expression: 'useFiles = true', context: 'repl' });
  await dc.next('stopped');
  assert.deepEqual((await stack(dc)).map(f => [f.name, f.line]).slice(0, 2), [['viaFiles', 47], ['LuaUpdate', 26]]);
  for (const x of ['1', '2']) {
    await dc.continueRequest({ threadId: 1 });
    assert.equal((await dc.next('stopped')).body.reason, 'breakpoint');
    const frames = await stack(dc);
    assert.deepEqual([frames[0].line, frames[0].source.path], [3, loaded]);
    assert.deepEqual([frames[1].name, frames[1].line, frames[1].source.path], ['viaFiles', 47, fixture]);
    assert.equal(byName(await locals(dc, frames[0].id)).x.value, x);
  }
  const sources = (await dc.customRequest('loadedSources', {})).body.sources;
  assert.ok(sources.some(s => s.path === fixture));
  assert.ok(sources.some(s => s.path === loaded));
  assert.ok(sources.some(s => s.name === 'named chunk' && s.sourceReference > 0));
  // `finish` clears only the fixture's breakpoints, so those of loaded.lua are removed here.
  await dc.setBreakpointsRequest({ source: { path: loaded }, breakpoints: [] });
  await dc.stepOutRequest({ threadId: 1 });
  await dc.next('stopped');
  assert.deepEqual((await stack(dc)).map(f => [f.name, f.line])[0], ['viaFiles', 48]);
  await dc.stepInRequest({ threadId: 1 });
  await dc.next('stopped');
  const top = (await stack(dc))[0];
  // This chunk has a name but no path, so its text is fetched by reference as well.
  assert.deepEqual([top.line, top.source.name, top.source.path], [2, 'named chunk', undefined]);
  const text = (await dc.sourceRequest({ sourceReference: top.source.sourceReference, source: top.source })).body.content;
  assert.equal(text, 'return function(x)\n  return x + 1\nend');
  await dc.setBreakpointsRequest({ source: { path: fixture }, breakpoints: [] });
  await dc.continueRequest({ threadId: 1 });
  assert.equal((await dc.outputMatching(/^files /)).body.output, 'files 10\n');
  await finish(dc, game);
}));

test('a stop in a coroutine shows its frames, then the frames that resumed it', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  await attach(dc, { breakpoints: { [fixture]: [{ line: 36 }] } });
  await dc.evaluateRequest({ expression: 'callIt = true', context: 'repl' });
  await dc.next('stopped');
  const frames = await stack(dc);
  assert.deepEqual(frames.map(f => [f.name, f.line]),
    [['function <stepping.lua:35>', 36], ['coroutine resumed from', 0], ['[C] resume', 0], ['inCoroutine', 39], ['LuaUpdate', 26]]);
  assert.equal(frames[1].presentationHint, 'label');
  assert.equal(byName(await locals(dc, frames[0].id)).x.value, '1');
  // Index 3 lies beyond the separator and the C frame: the locals of the function that resumed the
  // coroutine stay readable during the stop.
  assert.equal(byName(await locals(dc, frames[3].id)).co.type, 'thread');
  assert.equal((await dc.evaluateRequest({ expression: 'x * 10', frameId: frames[0].id, context: 'watch' })).body.result, '10');
  await finish(dc, game);
}));

test('a client that leaves lets the scripts run on, and a second one attaches', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const first = await connect(game.port);
  await attach(first, { breakpoints: { [fixture]: [{ line: 23 }] } });
  await first.next('stopped');
  // The count at the moment of the stop, the base for proving later that the scripts moved on.
  const before = Number((await first.evaluateRequest({ expression: 'frames', context: 'repl' })).body.result);
  // While one is attached a second client is turned away (after a grace of a second)...
  const turnedAway = await new Promise((resolve) => {
    // A bare socket that sends nothing and waits for the game to close it. The 5000 ms must stay
    // longer than the grace, or the check would give up too early.
    const s = net.createConnection(game.port, '127.0.0.1');
    const timer = setTimeout(() => { s.destroy(); resolve(false); }, 5000);
    s.on('close', () => { clearTimeout(timer); resolve(true); });
    // An 'error' event without a listener would throw; 'close' follows it and settles the promise.
    s.on('error', () => {});
  });
  assert.equal(turnedAway, true);
  // ...and the first one leaves without a word, while the scripts are stopped; the second connects at
  // once, before the game can have read the end of the first connection.
  first._socket.destroy();
  const second = await connect(game.port);
  await attach(second, {});
  let frames;
  // The deadline is checked after each round, in the loop's update step, so a stalled count fails
  // with a clear message.
  for (const until = Date.now() + Long; ; assert.ok(Date.now() < until, 'the scripts did not run on')) {
    frames = Number((await second.evaluateRequest({ expression: 'frames', context: 'repl' })).body.result);
    // At least three more frames are needed, so finishing the interrupted one is not enough.
    if (frames > before + 2) break;
    await new Promise(r => setTimeout(r, 50));
  }
  await second.setBreakpointsRequest({ source: { path: fixture }, breakpoints: [{ line: 24 }] });
  await second.next('stopped');
  const top = (await stack(second))[0];
  assert.deepEqual([top.name, top.line], ['LuaUpdate', 24]);
  await second.disconnectRequest({});
  // After a polite goodbye as well: a third client ends the run.
  const third = await connect(game.port);
  await attach(third, {});
  await finish(third, game);
}));

// `skip` becomes the reason text when CHECKOUT is unset and false when it is set. The case
// overwrites main.lua and game/counter.lua in that checkout's scripts and leaves them there, so
// point it at a copy that may change.
test('a breakpoint stays across a live reload, on its line', { skip: !process.env.CHECKOUT && 'CHECKOUT names an author checkout (content/package beside content/scripts)' }, async () => {
  const root = process.env.CHECKOUT;
  const scripts = path.join(root, 'content', 'scripts');
  const counter = path.join(scripts, 'game', 'counter.lua');
  // The text goes to a neighbouring file that is then renamed over the target, so the game
  // reloading scripts sees either the old text or the new one, not half a file.
  const write = (file, text) => {
    fs.mkdirSync(path.dirname(file), { recursive: true });
    fs.writeFileSync(file + '.swp', text);
    fs.renameSync(file + '.swp', file);
  };
  const version = (v) => `local M = { n = 0 }\nfunction M.step()\n  M.n = M.n + 1\n  if M.n == 5 then\n    print("version ${v} reached " .. M.n)\n  end\nend\nreturn M\n`;
  write(path.join(scripts, 'main.lua'), 'local counter = require("game.counter")\nfunction LuaUpdate()\n  counter.step()\nend\n');
  write(counter, version(1));
  // The run length only has to outlast the case; `withGame` kills the game at the end.
  await withGame(['--headless', '--package', path.join(root, 'content', 'package'), '--seconds', '100000'], async (game) => {
    const dc = await connect(game.port);
    await attach(dc, { breakpoints: { [counter]: [{ line: 5 }] } });
    await dc.next('stopped');
    let frames = await stack(dc);
    assert.deepEqual([frames[0].name, frames[0].line, frames[0].source.path], ['step', 5, counter]);
    assert.equal(frames[1].source.path, path.join(scripts, 'main.lua'));
    await dc.continueRequest({ threadId: 1 });
    await dc.outputMatching(/^version 1 reached 5/);
    // Written only after version 1 has printed, so its single stop is used up and the next one
    // must come from the reloaded code. No breakpoint request is sent in between.
    write(counter, version(2));
    const stopped = await dc.next('stopped');
    assert.equal(stopped.body.reason, 'breakpoint');
    frames = await stack(dc);
    assert.deepEqual([frames[0].name, frames[0].line, frames[0].source.path], ['step', 5, counter]);
    // 5 again: the reloaded module began counting from 0. Had the old count been kept, it would
    // already be past 5 and the line would not run.
    assert.equal((await dc.evaluateRequest({ expression: 'M.n', frameId: frames[0].id, context: 'watch' })).body.result, '5');
    await dc.continueRequest({ threadId: 1 });
    await dc.outputMatching(/^version 2 reached 5/);
    await dc.disconnectRequest({});
  });
});

test('the attach configuration of the docs, as VS Code sends it', () => withGame(['--lua', fixture, '--debug-wait'], async (game) => {
  const dc = await connect(game.port);
  // The requests and arguments VS Code sends for the attach configuration in docs/debugging.md.
  const init = await dc.initializeRequest({
    clientID: 'vscode', clientName: 'Visual Studio Code', adapterID: 'gemgarden-lua', pathFormat: 'path',
    linesStartAt1: true, columnsStartAt1: true, supportsVariableType: true, supportsVariablePaging: true,
    supportsRunInTerminalRequest: true, locale: 'en', supportsProgressReporting: true, supportsInvalidatedEvent: true,
    supportsMemoryReferences: true, supportsArgsCanBeInterpretedByShell: true, supportsMemoryEvent: true,
    supportsStartDebuggingRequest: true, supportsANSIStyling: true,
  });
  // Just the filters marked as default are sent back below, as the editor does before the user
  // changes any.
  const filters = init.body.exceptionBreakpointFilters.filter(f => f.default).map(f => f.filter);
  assert.deepEqual(filters, ['uncaught']);
  await dc.attachRequest({
    type: 'gemgarden-lua', request: 'attach', name: 'Attach to the game scripts', host: '127.0.0.1', port: game.port,
    __configurationTarget: 6, __sessionId: '5b3c0a52-8a0d-4b4e-9f4e-2f7c3d1e6a10',
  });
  await dc.next('initialized');
  // The breakpoint is given twice, in the older `lines` form and in `breakpoints`; the game must
  // accept both in one request and report it verified before the scripts run.
  const bps = await dc.setBreakpointsRequest({ source: { name: 'stepping.lua', path: fixture }, lines: [3], breakpoints: [{ line: 3 }], sourceModified: false });
  assert.equal(bps.body.breakpoints[0].verified, true);
  await dc.setExceptionBreakpointsRequest({ filters });
  await dc.configurationDoneRequest();
  await dc.threadsRequest();
  const stopped = await dc.next('stopped');
  assert.equal(stopped.body.threadId, 1);
  const frames = (await dc.stackTraceRequest({ threadId: 1, startFrame: 0, levels: 20 })).body;
  // The total is the depth of the whole stack, which the 20 requested levels cover here: `add`,
  // `work` and the main chunk.
  assert.equal(frames.totalFrames, 3);
  assert.equal(frames.stackFrames[0].source.path, fixture);
  const scopes = (await dc.scopesRequest({ frameId: frames.stackFrames[0].id })).body.scopes;
  // The order matters beyond this case: `locals` reads the first entry.
  assert.deepEqual(scopes.map(s => s.name), ['Locals', 'Upvalues', 'Globals']);
  const globals = (await dc.variablesRequest({ variablesReference: scopes[2].variablesReference })).body.variables;
  assert.ok(globals.some(v => v.name === 'CLR'));
  await finish(dc, game);
}));
