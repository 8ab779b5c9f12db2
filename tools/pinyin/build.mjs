// Builds content/ChildrenGame/Pinyin.txt: the pinyin (tone marks) of every text the poetry, riddle, idiom and
// encyclopaedia screens show, one reading per character ("" for punctuation), as records {"Text", "Readings"}. The
// question files keep their formats; the game looks texts up here. It also checks the readings against a second
// converter (crosscheck.mjs), the question files' easy-first order (order.mjs, written to content-order.json for the
// tests) and that no idiom has a second right answer among the game's candidates.
//
//   npm ci && node build.mjs            write Pinyin.txt and content-order.json
//   node build.mjs --check              fail when either differs from a fresh build, or a check fails
//   node build.mjs --sort               first sort each question file by its measure (ties keep their order)
//   node build.mjs --review FILE        also write every text with its readings, polyphones marked, for proofreading
//
// The library is phrase-aware but still misreads some polyphones, above all in classical verse; the corrections
// below are applied after it, so a rebuild keeps them.

import { readFileSync, writeFileSync } from 'node:fs';
import { dirname, join } from 'node:path';
import { fileURLToPath } from 'node:url';
import { pinyin } from 'pinyin-pro';
import { corrections } from './corrections.mjs';
import { crossCheck } from './crosscheck.mjs';
import { idiomAlternatives, measureAll, outOfOrder, sorted, staleGrades, staleStories } from './order.mjs';

const here = dirname(fileURLToPath(import.meta.url));
const contentDir = join(here, '..', '..', 'content', 'ChildrenGame');
const outFile = join(contentDir, 'Pinyin.txt');
const orderFile = join(here, 'content-order.json');

// The shipped question files and the fields of each record that a screen shows.
const sources = [
  { file: 'PoetryRepair.txt', fields: ['Problem', 'Answer1', 'Answer2', 'Answer3', 'Answer4'] },
  { file: 'GuessRiddle.txt', fields: ['Problem', 'Answer1', 'Answer2', 'Answer3', 'Answer4'] },
  { file: 'IdiomFill.txt', fields: ['idiom', 'explain'] },
  { file: 'Encyclopaedia.txt', fields: ['Problem', 'Answer'] },
];

const readRecords = (file) => JSON.parse(readFileSync(join(contentDir, file), 'utf8'));

// CJK unified ideographs (with extension A and the compatibility block): the characters that get a reading.
const isHan = (ch) => /[\u3400-\u4dbf\u4e00-\u9fff\uf900-\ufaff]/u.test(ch);

function collectTexts() {
  const texts = [];
  const seen = new Set();
  for (const { file, fields } of sources) {
    const records = readRecords(file);
    for (const record of records) {
      for (const field of fields) {
        const text = record[field];
        if (typeof text === 'string' && [...text].some(isHan) && !seen.has(text)) {
          seen.add(text);
          texts.push(text);
        }
      }
    }
  }

  return texts;
}

// One reading per character (code point) of the text: the library's choice for Han characters, "" for the rest.
function libraryReadings(text) {
  const chars = [...text];
  const items = pinyin(text, { type: 'all', toneType: 'symbol' });
  if (items.length !== chars.length) {
    throw new Error(`pinyin-pro returned ${items.length} items for ${chars.length} characters: ${text}`);
  }

  return items.map((item, i) => (isHan(chars[i]) ? item.pinyin : ''));
}

// Each correction is a phrase and its readings (one per Han character, separated by spaces); it applies wherever
// the phrase occurs. A correction that matches no text, or whose reading count is off, stops the build, so the
// table never silently goes stale.
function applyCorrections(entries) {
  const used = new Map(corrections.map(([phrase]) => [phrase, 0]));
  for (const [phrase, reading] of corrections) {
    const phraseChars = [...phrase];
    const tokens = reading.trim().split(/\s+/u);
    const hanCount = phraseChars.filter(isHan).length;
    if (tokens.length !== hanCount) {
      throw new Error(`correction "${phrase}" has ${tokens.length} readings for ${hanCount} characters`);
    }

    for (const entry of entries) {
      const chars = [...entry.text];
      for (let start = 0; start + phraseChars.length <= chars.length; start++) {
        if (!phraseChars.every((c, k) => chars[start + k] === c)) {
          continue;
        }

        let t = 0;
        phraseChars.forEach((c, k) => {
          if (isHan(c)) {
            entry.readings[start + k] = tokens[t++];
            entry.corrected.add(start + k);
          }
        });
        used.set(phrase, used.get(phrase) + 1);
      }
    }
  }

  const unused = [...used].filter(([, n]) => n === 0).map(([p]) => p);
  if (unused.length > 0) {
    throw new Error(`corrections that match no shipped text: ${unused.join(', ')}`);
  }
}

function build() {
  const entries = collectTexts().map((text) => ({ text, readings: libraryReadings(text), corrected: new Set() }));
  applyCorrections(entries);
  for (const { text, readings } of entries) {
    [...text].forEach((c, i) => {
      if (isHan(c) && !/^[a-zāáǎàēéěèīíǐìōóǒòūúǔùüǖǘǚǜńňǹm̄ḿ]+$/u.test(readings[i])) {
        throw new Error(`no usable reading for ${c} in ${text}: "${readings[i]}"`);
      }
    });
  }

  // Records like the other content files, one text per line, which keeps the file readable and its diffs small.
  const lines = entries.map(({ text, readings }) => `  {"Text": ${JSON.stringify(text)}, "Readings": ${JSON.stringify(readings)}}`);
  return { entries, body: `[\n${lines.join(',\n')}\n]\n` };
}

function review(entries) {
  // Every text, each Han character followed by its reading; characters the library knows several readings of are
  // marked with * so a proofreader can go through them.
  return entries
    .map(({ text, readings }) => {
      const chars = [...text];
      const all = pinyin(text, { type: 'all', toneType: 'symbol', multiple: false });
      return chars
        .map((c, i) => {
          if (!isHan(c)) {
            return c;
          }

          const many = pinyin(c, { multiple: true, type: 'array' }).length > 1 || (all[i].polyphonic?.length ?? 0) > 1;
          return `${c}(${readings[i]}${many ? '*' : ''})`;
        })
        .join('');
    })
    .join('\n') + '\n';
}

// Each question file written back in the layout it has: the quiz files one record a line, the others indented.
function format(file, records) {
  if (file === 'PoetryRepair.txt' || file === 'GuessRiddle.txt') {
    const line = (r) => '    ' + JSON.stringify(r).replace(/":/gu, '": ').replace(/,"/gu, ', "');
    return `[\n${records.map(line).join(',\n')}\n]\n`;
  }

  return JSON.stringify(records, null, 2) + '\n';
}

function sortFiles() {
  for (const { file } of sources) {
    const text = readFileSync(join(contentDir, file), 'utf8');
    const records = JSON.parse(text);
    if (format(file, records) !== text) {
      throw new Error(`${file} is not in the layout --sort writes; not sorting it`);
    }

    writeFileSync(join(contentDir, file), format(file, sorted(file.replace('.txt', ''), records)), 'utf8');
  }
}

// The measures, one record a line, like the content files.
function orderBody(measured) {
  const files = Object.entries(measured).map(
    ([name, rows]) => `  ${JSON.stringify(name)}: [\n${rows.map((r) => '    ' + JSON.stringify(r)).join(',\n')}\n  ]`,
  );
  return `{\n${files.join(',\n')}\n}\n`;
}

const args = process.argv.slice(2);
if (args.includes('--sort')) {
  sortFiles();
}

const { entries, body } = build();
const files = Object.fromEntries(sources.map(({ file }) => [file.replace('.txt', ''), readRecords(file)]));
const measured = measureAll(files);
const order = orderBody(measured);
const failures = [];
const cross = crossCheck(entries);
failures.push(...cross.unexplained.map((u) => 'unreviewed disagreement: ' + u));
failures.push(...cross.stale.map((p) => `reviewed.mjs lists "${p}", which no longer disagrees anywhere`));
failures.push(...outOfOrder(measured).map((p) => 'out of order: ' + p));
failures.push(...idiomAlternatives(files.IdiomFill));
failures.push(...staleStories(files.IdiomFill));
failures.push(...staleGrades(files.PoetryRepair));

if (args.includes('--check')) {
  if (readFileSync(outFile, 'utf8') !== body) {
    failures.push('Pinyin.txt differs from a fresh build; run node build.mjs');
  }

  if (readFileSync(orderFile, 'utf8') !== order) {
    failures.push('content-order.json differs from a fresh build; run node build.mjs');
  }
} else {
  writeFileSync(outFile, body, 'utf8');
  writeFileSync(orderFile, order, 'utf8');
  console.log(`wrote ${outFile} (${entries.length} texts) and ${orderFile}`);
}

const reviewAt = args.indexOf('--review');
if (reviewAt >= 0 && args[reviewAt + 1]) {
  writeFileSync(args[reviewAt + 1], review(entries), 'utf8');
}

console.log(`${entries.length} texts; ${cross.disagreements} syllables where @napi-rs/pinyin reads otherwise, ${cross.unexplained.length} of them unreviewed`);
if (failures.length > 0) {
  console.error(failures.join('\n'));
  console.error(`${failures.length} problems`);
  process.exit(1);
}

console.log(args.includes('--check') ? 'Pinyin.txt and content-order.json are up to date; all checks pass' : 'all checks pass');
