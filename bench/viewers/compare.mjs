// Times a switch to a new panorama and the CPU while rotating at 60 Hz in two browser panorama
// viewers (Pannellum and Photo Sphere Viewer, in Debian's Chromium, headless, software WebGL) and
// in `fieldtrip bench`, on the same JPEG files, in interleaved rounds. See README.md.
import { spawnSync } from 'node:child_process';
import { createServer } from 'node:http';
import { mkdtempSync, readFileSync, readdirSync, rmSync, writeFileSync } from 'node:fs';
import { tmpdir } from 'node:os';
import { dirname, join, resolve } from 'node:path';
import { fileURLToPath } from 'node:url';
import { chromium } from 'playwright-core';

const here = dirname(fileURLToPath(import.meta.url));
/**
 * Two folders above this script, so the default paths hold whatever the working directory is.
 */
const root = resolve(here, '..', '..');
const options = parse(process.argv.slice(2), {
  a: join(root, 'content/generated/panoramas/UPPERDAM.jpg'),
  b: join(root, 'content/generated/panoramas/STONEFORD.jpg'),
  rounds: '4',
  seconds: '5',
  fieldtrip: join(root, 'fieldtrip'),
  chromium: 'chromium',
  size: '1280x720',
});
/**
 * 1280x720 becomes the numbers 1280 and 720 for the page box and the viewport, while fieldtrip is
 * given the text itself.
 */
const [width, height] = options.size.split('x').map(Number);
const rounds = Number(options.rounds);
const seconds = Number(options.seconds);

/**
 * Overlays --name value pairs on a copy of the defaults. An unknown name, or a name with no value
 * after it, prints the usage and exits with 2. Values stay strings, so numeric options are
 * converted by the caller.
 */
function parse(args, defaults) {
  const out = { ...defaults };
  for (let i = 0; i < args.length; i++) {
    const m = /^--([a-z]+)$/.exec(args[i]);
    if (!m || !(m[1] in defaults) || i + 1 >= args.length) {
      console.error(`usage: node compare.mjs [--${Object.keys(defaults).join(' V] [--')} V]`);
      process.exit(2);
    }
    out[m[1]] = args[++i];
  }
  return out;
}

// ---- the pages, served on loopback -------------------------------------------------------------

const files = {
  '/pannellum/pannellum.js': join(here, 'node_modules/pannellum/build/pannellum.js'),
  '/pannellum/pannellum.css': join(here, 'node_modules/pannellum/build/pannellum.css'),
  '/psv/index.module.js': join(here, 'node_modules/@photo-sphere-viewer/core/index.module.js'),
  '/psv/index.css': join(here, 'node_modules/@photo-sphere-viewer/core/index.css'),
  '/pano/a.jpg': options.a,
  '/pano/b.jpg': options.b,
};
// Serves the whole build folder, so that files three.module.js imports from beside it are found
// too.
for (const f of readdirSync(join(here, 'node_modules/three/build'))) files[`/three/${f}`] = join(here, 'node_modules/three/build', f);

/**
 * Both viewers get the same pixel size, so they draw the same area.
 */
const box = `style="position:absolute;left:0;top:0;width:${width}px;height:${height}px"`;
// Each page shows a.jpg, then offers switchTo(url) (milliseconds until the first frame drawn after
// the viewer has the new panorama in) and rotate(seconds) (frames drawn while turning every frame).
const pages = {
  '/pannellum.html': `<!doctype html><html><head><link rel="stylesheet" href="/pannellum/pannellum.css">
<script src="/pannellum/pannellum.js"></script></head><body style="margin:0"><div id="p" ${box}></div><script>
const viewer = pannellum.viewer('p', { default: { firstScene: 'a', sceneFadeDuration: 0, autoLoad: true, showControls: false },
  scenes: { a: { type: 'equirectangular', panorama: '/pano/a.jpg?' + Math.random() } } });
window.loaded = new Promise(r => viewer.on('load', r));
window.switchTo = url => new Promise(done => {
  viewer.addScene('b', { type: 'equirectangular', panorama: url });
  const t0 = performance.now();
  viewer.on('load', () => requestAnimationFrame(() => done(performance.now() - t0)));
  viewer.loadScene('b');
});
window.rotate = s => new Promise(done => {
  let frames = 0; const end = performance.now() + s * 1000;
  const step = () => { viewer.setYaw(((viewer.getYaw() + 180.5) % 360) - 180, false); frames++; if (performance.now() < end) requestAnimationFrame(step); else done(frames); };
  requestAnimationFrame(step);
});
</script></body></html>`,
  '/psv.html': `<!doctype html><html><head><link rel="stylesheet" href="/psv/index.css">
<script type="importmap">{ "imports": { "three": "/three/three.module.js" } }</script></head>
<body style="margin:0"><div id="v" ${box}></div><script type="module">
import { Viewer } from '/psv/index.module.js';
const viewer = new Viewer({ container: 'v', panorama: '/pano/a.jpg?' + Math.random(), navbar: false, loadingImg: null, defaultTransition: null });
window.loaded = new Promise(r => viewer.addEventListener('ready', r, { once: true }));
window.switchTo = async url => {
  const t0 = performance.now();
  await viewer.setPanorama(url, { transition: false, showLoader: false });
  await new Promise(r => requestAnimationFrame(r));
  return performance.now() - t0;
};
window.rotate = s => new Promise(done => {
  let frames = 0, yaw = 0; const end = performance.now() + s * 1000;
  const step = () => { yaw += 0.01; viewer.rotate({ yaw, pitch: 0 }); frames++; if (performance.now() < end) requestAnimationFrame(step); else done(frames); };
  requestAnimationFrame(step);
});
</script></body></html>`,
};

const server = createServer((req, res) => {
  // The query is dropped for the lookup: /pano/b.jpg?0.42 finds /pano/b.jpg, while the random part
  // makes the address new to the browser.
  const path = req.url.split('?')[0];
  if (pages[path]) { res.writeHead(200, { 'content-type': 'text/html' }); res.end(pages[path]); return; }
  if (!files[path]) { res.writeHead(404); res.end(); return; }
  const type = path.endsWith('.js') ? 'text/javascript' : path.endsWith('.css') ? 'text/css' : 'image/jpeg';
  // With no-store the browser keeps no copy, so a panorama is fetched again for each measurement.
  res.writeHead(200, { 'content-type': type, 'cache-control': 'no-store' });
  res.end(readFileSync(files[path]));
});
// Port 0 lets the system pick a free one, which is read back for the base address.
await new Promise(r => server.listen(0, '127.0.0.1', r));
const base = `http://127.0.0.1:${server.address().port}`;

// ---- the browser --------------------------------------------------------------------------------

const executable = spawnSync('sh', ['-c', `command -v ${options.chromium}`], { encoding: 'utf8' }).stdout.trim();
if (!executable) { console.error(`${options.chromium} is not on PATH (apt-get install chromium)`); process.exit(2); }
/**
 * Chromium does not start as root with its sandbox on, so the flag is added for user id 0 only.
 */
const flags = ['--disable-gpu', '--disable-quic', '--no-first-run', '--disable-background-networking', '--disable-component-update',
  '--disable-sync', ...(process.getuid?.() === 0 ? ['--no-sandbox'] : [])];

/** Opens a page in a new browser with an empty profile, once it shows a.jpg and has had 2 s to settle. */
async function open(page) {
  // The unique folder name has a second use: browserPid finds the process by it.
  const profile = mkdtempSync(join(tmpdir(), 'viewer-profile-'));
  const context = await chromium.launchPersistentContext(profile, { executablePath: executable, headless: true, args: flags, viewport: { width, height } });
  const tab = context.pages()[0] ?? await context.newPage();
  await tab.goto(`${base}${page}`);
  // Waits until the page's script has set the promise; evaluating it earlier would give undefined
  // and return before the panorama is loaded.
  await tab.waitForFunction(() => window.loaded !== undefined);
  await tab.evaluate(() => window.loaded);
  await tab.waitForTimeout(2000);
  // The caller must call close, which ends the browser before removing the profile it was using.
  return { tab, pid: browserPid(profile), close: async () => { await context.close(); rmSync(profile, { recursive: true, force: true }); } };
}

/** The browser's main process: the one whose command line names the profile folder. */
function browserPid(profile) {
  for (const p of readdirSync('/proc').filter(d => /^\d+$/.test(d))) {
    try {
      const cmd = readFileSync(`/proc/${p}/cmdline`, 'utf8');
      // Chromium's child processes carry a --type= argument and its main process does not, so this
      // skips the renderers and other helpers.
      if (cmd.includes(profile) && !cmd.includes('--type=')) return Number(p);
    } catch { /* gone */ }
  }
  throw new Error('cannot find the browser process');
}

/** CPU seconds used so far by a process and everything under it. */
function treeCpu(pid) {
  const parents = new Map(), ticks = new Map();
  for (const p of readdirSync('/proc').filter(d => /^\d+$/.test(d))) {
    try {
      const stat = readFileSync(`/proc/${p}/stat`, 'utf8');
      // The process name in parentheses may itself hold spaces or brackets, so splitting starts
      // after the last bracket. From there index 0 is the state, 1 the parent, and 11 and 12 the
      // user and system ticks.
      const f = stat.slice(stat.lastIndexOf(')') + 2).split(' ');
      parents.set(Number(p), Number(f[1]));
      ticks.set(Number(p), Number(f[11]) + Number(f[12]));
    } catch { /* gone */ }
  }
  let total = 0;
  for (const [p, t] of ticks) {
    // Climbs from each process towards the root and counts it once if pid is on the way. For pid
    // 30 in the chain 20, 30, 40, both 30 and 40 count and 20 does not. A parent missing from the
    // map ends the climb.
    for (let q = p; q > 1; q = parents.get(q) ?? 0) if (q === pid) { total += t; break; }
  }
  // Converts ticks at 100 a second: 250 ticks are 2.5 s.
  return total / 100;
}

async function viewerSwitch(page) {
  const v = await open(page);
  // The await inside the try matters: without it, finally would close the browser while the switch
  // was still running.
  try { return await v.tab.evaluate(url => window.switchTo(url), `/pano/b.jpg?${Math.random()}`); } finally { await v.close(); }
}

async function viewerRotate(page) {
  const v = await open(page);
  try {
    // Sampled after the page has settled, so start-up and the first panorama's decoding are left
    // out of the difference.
    const before = treeCpu(v.pid), t0 = performance.now();
    const frames = await v.tab.evaluate(s => window.rotate(s), seconds);
    const wall = (performance.now() - t0) / 1000;
    // CPU seconds over wall seconds gives cores in use: 6 CPU seconds in 5 s is 1.2 cores, spread
    // over the browser's processes.
    return { cores: (treeCpu(v.pid) - before) / wall, fps: frames / wall };
  } finally { await v.close(); }
}

// ---- fieldtrip bench ----------------------------------------------------------------------------

function fieldtrip(args) {
  // Blocks this process until the bench ends, so the page server cannot answer meanwhile; the
  // browser of the previous measurement is already closed by then. The buffer allows 64 MiB of
  // output.
  const run = spawnSync('bash', ['-c', `${options.fieldtrip} bench --windowed ${options.size} ${args}`], { encoding: 'utf8', maxBuffer: 1 << 26 });
  // Both streams are joined so the figures are found whichever one they are printed on.
  return `${run.stdout}\n${run.stderr}`;
}

function oursSwitch() {
  const out = fieldtrip(`--panorama '${options.a}' --switch-to '${options.b}' --seconds 4`);
  // Reads the whole milliseconds from the bench's own report. If its wording changes, the match
  // fails and the run stops with the last 2000 characters of output.
  const m = /panorama switch to .* drawn (\d+) ms after the request/.exec(out);
  if (!m) throw new Error(`fieldtrip bench gave no switch figure:\n${out.slice(-2000)}`);
  return Number(m[1]);
}

const rotateScript = join(mkdtempSync(join(tmpdir(), 'viewer-rotate-')), 'rotate.txt');
// Writes 60 drag lines for each of seconds + 2, so 420 at the default 5. The file is written once
// and shared by the rotation runs of every round.
writeFileSync(rotateScript, ['wait 1', 'move 640 300', ...Array(60 * (seconds + 2)).fill('drag 3 0')].join('\n') + '\n');

function oursRotate() {
  const out = fieldtrip(`--panorama '${options.a}' --fps 60 --seconds ${seconds} --script '${rotateScript}'`);
  // The dot does not match a line break, so all the figures must stand on one line. Group 1 is the
  // cores and group 3 the frame rate.
  const m = /process tree: .*CPU ([\d.]+) cores over ([\d.]+) s.*?([\d.]+) frames a second/.exec(out);
  if (!m) throw new Error(`fieldtrip bench gave no CPU figure:\n${out.slice(-2000)}`);
  return { cores: Number(m[1]), fps: Number(m[3]) };
}

// ---- interleaved rounds -------------------------------------------------------------------------

const names = ['fieldtrip', 'Pannellum 2.5.7', 'Photo Sphere Viewer 5.15'];
/**
 * The keys here and in rotations must equal the entries of names, because the rounds look the
 * functions up by those strings.
 */
const switches = { fieldtrip: oursSwitch, 'Pannellum 2.5.7': () => viewerSwitch('/pannellum.html'), 'Photo Sphere Viewer 5.15': () => viewerSwitch('/psv.html') };
const rotations = { fieldtrip: oursRotate, 'Pannellum 2.5.7': () => viewerRotate('/pannellum.html'), 'Photo Sphere Viewer 5.15': () => viewerRotate('/psv.html') };
/**
 * One list per contender, with one value added each round, so index r holds round r's result.
 */
const switchMs = Object.fromEntries(names.map(n => [n, []]));
const rotating = Object.fromEntries(names.map(n => [n, []]));
console.log(`switch ${options.a} -> ${options.b}, ${options.size}; rotating ${seconds} s at 60 Hz; ${rounds} rounds`);
{
  // A separate browser, opened before the rounds, reports the version and the WebGL renderer, so
  // that reading them does not disturb a measurement.
  const v = await open('/pannellum.html');
  const gl = await v.tab.evaluate(() => {
    const c = document.createElement('canvas').getContext('webgl');
    const info = c?.getExtension('WEBGL_debug_renderer_info');
    return info ? c.getParameter(info.UNMASKED_RENDERER_WEBGL) : 'no WebGL';
  });
  console.log(`${(await v.tab.evaluate(() => navigator.userAgent)).replace(/.*(Chrome\/[\d.]+).*/, '$1')}, WebGL: ${gl}`);
  await v.close();
}
// With r = 1 the order is Pannellum, Photo Sphere Viewer, fieldtrip; at r = 3 it is back to that
// of r = 0.
for (let r = 0; r < rounds; r++) {
  // Each round starts with another of the three, so none is always first on a busy machine.
  const order = names.map((_, i) => names[(i + r) % names.length]);
  // Each run is awaited before the next starts, so the contenders do not compete for the CPU. All
  // switches of a round come before its rotations.
  for (const n of order) switchMs[n].push(await switches[n]());
  for (const n of order) rotating[n].push(await rotations[n]());
  console.log(`round ${r + 1}: ` + names.map(n => `${n} ${switchMs[n][r].toFixed(0)} ms, ${rotating[n][r].cores.toFixed(2)} cores at ${rotating[n][r].fps.toFixed(0)} fps`).join('; '));
}

/**
 * Sorts a copy, leaving the lists in round order. An even count averages the middle two: 4, 1, 3,
 * 2 gives 2.5.
 */
const median = xs => { const s = [...xs].sort((a, b) => a - b); return s.length % 2 ? s[(s.length - 1) / 2] : (s[s.length / 2 - 1] + s[s.length / 2]) / 2; };
console.log('\nmedians (ratio: fieldtrip / viewer)');
/**
 * The two medians are taken separately, so they may come from different rounds.
 */
const ours = { ms: median(switchMs.fieldtrip), cores: median(rotating.fieldtrip.map(x => x.cores)) };
for (const n of names) {
  const ms = median(switchMs[n]), cores = median(rotating[n].map(x => x.cores));
  // Below 1 means fieldtrip took less: 300 ms against 600 ms prints 0.50x.
  const ratio = n === 'fieldtrip' ? '' : `  (${(ours.ms / ms).toFixed(2)}x, ${(ours.cores / cores).toFixed(2)}x)`;
  console.log(`  ${n.padEnd(26)} switch ${ms.toFixed(0).padStart(4)} ms   rotating ${cores.toFixed(2)} cores${ratio}`);
}
// A listening server would keep the Node process from exiting.
server.close();
