// Builds content/ChildrenGame/HanziStrokes.txt: the strokes of the characters the writing game offers (the
// first-grade characters that occur in the shipped poems and idioms), and copies the data's licence beside the
// package's copyright file.
//
//   npm ci && node build.mjs            write the file
//   node build.mjs --check              fail when the committed file (or the licence copy) differs from a fresh build
//
// The stroke data is hanzi-writer-data's (derived from Make Me a Hanzi, Arphic Public License): per character, each
// stroke's outline as an SVG path (M, L, Q, C, Z in a 1024 box, y up, the box's top at y = 900) and its median, the
// line a brush follows from the stroke's start to its end. Only its JSON files are read.
//
// Record, one per character, in the order the game offers them:
//   {"Char": "明", "Level": 2, "Line": "床前明月光", "Title": "《静夜思》", "Text": <Pinyin.txt text>, "At": <index
//    of the character in Text>, "Poem": <first PoetryRepair record with it, -1>, "Idiom": <first IdiomFill record, -1>,
//    "Strokes": [<outline>...], "Medians": [<points>...]}
// Coordinates are turned y-down (y' = 900 - y, so the box's top is 0) and quantised to 2 units: x/2 and y'/2 (0 to
// 511 each) pack into 18 bits, written as three characters of the URL-safe base64 alphabet, most significant first.
// An outline is its commands, each a letter (M, L, Q, C, Z) followed by its points; a median is its points alone.

import { copyFileSync, readFileSync, writeFileSync, existsSync } from 'node:fs';
import { dirname, join } from 'node:path';
import { fileURLToPath } from 'node:url';
import { createRequire } from 'node:module';
import { level1, level2 } from './grade1.mjs';

const here = dirname(fileURLToPath(import.meta.url));
const repo = join(here, '..', '..');
const contentDir = join(repo, 'content', 'ChildrenGame');
const outFile = join(contentDir, 'HanziStrokes.txt');
const licenceCopy = join(repo, 'tools', 'deb', 'ARPHICPL.TXT');
const require = createRequire(import.meta.url);
const dataDir = dirname(require.resolve('hanzi-writer-data/package.json'));

const alphabet = 'ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_';
const quantum = 2;
const limit = 511;

const isHan = (ch) => /[\u3400-\u4dbf\u4e00-\u9fff\uf900-\ufaff]/u.test(ch);

// The places a character can come from: each poem's lines (with the poem's title) and each idiom, in file order.
// "Text" is the text Pinyin.txt holds the readings of, "At" where the line starts in it.
function collectLines() {
  const lines = [];
  const poems = JSON.parse(readFileSync(join(contentDir, 'PoetryRepair.txt'), 'utf8'));
  poems.forEach((record, index) => {
    const problem = record.Problem;
    const title = (problem.match(/《[^》]+》/u) ?? [''])[0];
    const answer = record[`Answer${record.Index}`];
    if (typeof answer === 'string') {
      lines.push({ line: answer, title, text: answer, at: 0, poem: index, idiom: -1 });
    }

    // The lines the question shows: after the title and author's "：", split at the punctuation, the blank left out.
    const chars = [...problem];
    const colon = chars.indexOf('：');
    let start = colon + 1;
    for (let i = start; i <= chars.length; i++) {
      if (i === chars.length || !isHan(chars[i])) {
        if (i > start) {
          lines.push({ line: chars.slice(start, i).join(''), title, text: problem, at: start, poem: index, idiom: -1 });
        }

        start = i + 1;
      }
    }
  });

  const idioms = JSON.parse(readFileSync(join(contentDir, 'IdiomFill.txt'), 'utf8'));
  idioms.forEach((record, index) => {
    lines.push({ line: record.idiom, title: '', text: record.idiom, at: 0, poem: -1, idiom: index });
  });

  return lines;
}

function pack(x, y) {
  const qx = Math.min(limit, Math.max(0, Math.round(x / quantum)));
  const qy = Math.min(limit, Math.max(0, Math.round((900 - y) / quantum)));
  const v = (qx << 9) | qy;
  return alphabet[(v >> 12) & 63] + alphabet[(v >> 6) & 63] + alphabet[v & 63];
}

const arity = { M: 1, L: 1, Q: 2, C: 3, Z: 0 };

function encodeOutline(path, where) {
  const tokens = path.match(/[A-Za-z]|-?\d+(?:\.\d+)?/gu) ?? [];
  let out = '';
  let i = 0;
  while (i < tokens.length) {
    const command = tokens[i++];
    if (!(command in arity)) {
      throw new Error(`${where}: unknown path command ${command}`);
    }

    out += command;
    for (let p = 0; p < arity[command]; p++) {
      const x = Number(tokens[i++]);
      const y = Number(tokens[i++]);
      if (!Number.isFinite(x) || !Number.isFinite(y)) {
        throw new Error(`${where}: command ${command} lacks its points`);
      }

      out += pack(x, y);
    }
  }

  return out;
}

function build() {
  const lines = collectLines();
  const order = [...new Set([...level1, ...level2])];
  const levelOf = new Map(order.map((c) => [c, level1.includes(c) ? 1 : 2]));
  const records = [];
  for (const ch of order) {
    const found = lines.find((l) => [...l.line].includes(ch));
    if (!found) {
      continue;
    }

    const file = join(dataDir, `${ch}.json`);
    if (!existsSync(file)) {
      throw new Error(`hanzi-writer-data has no ${ch}`);
    }

    const data = JSON.parse(readFileSync(file, 'utf8'));
    if (!Array.isArray(data.strokes) || !Array.isArray(data.medians) || data.strokes.length !== data.medians.length) {
      throw new Error(`${ch}: strokes and medians do not pair off`);
    }

    const at = found.at + [...found.line].indexOf(ch);
    records.push({
      Char: ch,
      Level: levelOf.get(ch),
      Line: found.line,
      Title: found.title,
      Text: found.text,
      At: at,
      Poem: lines.find((l) => l.poem >= 0 && [...l.line].includes(ch))?.poem ?? -1,
      Idiom: lines.find((l) => l.idiom >= 0 && [...l.line].includes(ch))?.idiom ?? -1,
      Strokes: data.strokes.map((s, k) => encodeOutline(s, `${ch} stroke ${k}`)),
      Medians: data.medians.map((m) => m.map(([x, y]) => pack(x, y)).join('')),
    });
  }

  // One character a line, as the other content files keep one record a line.
  const body = `[\n${records.map((r) => `  ${JSON.stringify(r)}`).join(',\n')}\n]\n`;
  return { records, body };
}

const args = process.argv.slice(2);
const { records, body } = build();
const licence = readFileSync(join(dataDir, 'ARPHICPL.TXT'));
if (args.includes('--check')) {
  const stale = [];
  if (!existsSync(outFile) || readFileSync(outFile, 'utf8') !== body) {
    stale.push('content/ChildrenGame/HanziStrokes.txt');
  }

  if (!existsSync(licenceCopy) || !readFileSync(licenceCopy).equals(licence)) {
    stale.push('tools/deb/ARPHICPL.TXT');
  }

  if (stale.length > 0) {
    console.error(`${stale.join(' and ')} differ from a fresh build; run node build.mjs`);
    process.exit(1);
  }

  console.log(`HanziStrokes.txt is up to date (${records.length} characters, ${Buffer.byteLength(body)} bytes)`);
} else {
  writeFileSync(outFile, body, 'utf8');
  copyFileSync(join(dataDir, 'ARPHICPL.TXT'), licenceCopy);
  const strokes = records.reduce((n, r) => n + r.Strokes.length, 0);
  console.log(`wrote ${outFile} (${records.length} characters, ${strokes} strokes, ${Buffer.byteLength(body)} bytes)`);
}
