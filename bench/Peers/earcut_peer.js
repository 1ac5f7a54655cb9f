// Times earcut (ear clipping, not Delaunay) on the peer ring files: node earcut_peer.js FILE...
// earcut comes from npm and is not part of the repository; run.sh installs it in a scratch folder.
const fs = require('fs');
const earcut = require('earcut');

for (const path of process.argv.slice(2)) {
  const words = fs.readFileSync(path, 'utf8').trim().split(/\s+/).map(Number);
  let at = 0;
  const n = words[at++], r = words[at++];
  const xy = new Float64Array(2 * n);
  for (let i = 0; i < 2 * n; i++) xy[i] = Math.fround(words[at++]);
  if (r === 0) { console.log(`${path}\t-\t-`); continue; }
  // earcut takes the rings as one flat list of coordinates and the starts of the holes.
  const flat = [], holes = [];
  for (let k = 0; k < r; k++) {
    const count = words[at++];
    if (k > 0) holes.push(flat.length / 2);
    for (let i = 0; i < count; i++) { const v = words[at++]; flat.push(xy[2 * v], xy[2 * v + 1]); }
  }
  const triangles = earcut(flat, holes).length / 3;
  // The same warm-up as the Contrail peer, so that both are timed once their JITs have settled: rounds of a tenth of
  // a second until a round's median is no better than the best before it by 2 % (three rounds at least, thirty at most).
  let best = Infinity;
  for (let round = 0; round < 30; round++) {
    const times = [];
    const roundStart = process.hrtime.bigint();
    while (times.length < 5 || Number(process.hrtime.bigint() - roundStart) < 1e8) {
      const start = process.hrtime.bigint();
      earcut(flat, holes);
      times.push(Number(process.hrtime.bigint() - start));
    }
    times.sort((a, b) => a - b);
    const median = times[Math.floor(times.length / 2)];
    if (round >= 2 && median > 0.98 * best) break;
    best = Math.min(best, median);
  }
  const times = [];
  let total = 0;
  // As the Contrail peer: at least 0.3 s of calls (up to 100,000), so that a small input's median spans all of it.
  while (times.length < 5 || (total < 0.3 && times.length < 100000)) {
    const start = process.hrtime.bigint();
    const t = earcut(flat, holes).length / 3;
    const us = Number(process.hrtime.bigint() - start) / 1000;
    if (t !== triangles) console.error(`${path}: ${triangles} then ${t} triangles`);
    times.push(us);
    total += us * 1e-6;
  }
  times.sort((a, b) => a - b);
  console.log(`${path}\t${times[Math.floor(times.length / 2)].toFixed(2)}\t${triangles}`);
}
